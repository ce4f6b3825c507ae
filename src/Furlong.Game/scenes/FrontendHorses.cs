using Furlong.Engine;
using Furlong.Game.Content;

namespace Furlong.Game.Scenes;

/// <summary>The horses the front-end screens show: the player's six coats, each with its rider.</summary>
internal static class FrontendHorses
{
    /// <summary>Horses named prefix0, prefix1, ... in the six player coats in turn, all playing <paramref name="clip"/> on a loop.</summary>
    public static SceneObject?[] Field(Furlong.Engine.Engine e, string prefix, int count, string clip)
    {
        var horses = new SceneObject?[count];
        for (int i = 0; i < count; i++) horses[i] = Horse(e, prefix + i, i % HorseLook.PlayerCoats.Count, clip);
        return horses;
    }

    /// <summary>One horse in player coat 0–5, playing <paramref name="clip"/> on a loop.</summary>
    public static SceneObject Horse(Furlong.Engine.Engine e, string name, int coat, string clip)
    {
        var horse = HorseRig.Build(e, name, HorseLook.Player(coat));
        if (horse.GetComponent<ClipAnimation>() is { } clips)
        {
            clips.DefaultWrapMode = WrapMode.Loop;
            if (clips[clip] is { } state) state.WrapMode = WrapMode.Loop;
            clips.Play(clip);
        }
        return horse;
    }
}
