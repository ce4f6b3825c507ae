using Furlong.Engine;
using Furlong.Game.Content;

namespace Furlong.Game.Scenes;

/// <summary>The horses the front-end screens show: the shop horses' coats, each with its rider.</summary>
internal static class FrontendHorses
{
    /// <summary>Horses named prefix0, prefix1, ... in the shop horses' coats in turn, all playing <paramref name="clip"/> on a loop.</summary>
    public static SceneObject?[] Field(Furlong.Engine.Engine e, string prefix, int count, string clip)
    {
        var horses = new SceneObject?[count];
        for (int i = 0; i < count; i++) horses[i] = Horse(e, prefix + i, i % ShopHorses.For(e).Count, clip);
        return horses;
    }

    /// <summary>One horse in the coat of shop horse <paramref name="coat"/>, playing <paramref name="clip"/> on a loop.</summary>
    public static SceneObject Horse(Furlong.Engine.Engine e, string name, int coat, string clip)
    {
        var horse = HorseRig.Build(e, name, ShopHorses.For(e).At(coat).Look);
        if (horse.GetComponent<ClipAnimation>() is { } clips)
        {
            clips.DefaultWrapMode = WrapMode.Loop;
            if (clips[clip] is { } state) state.WrapMode = WrapMode.Loop;
            clips.Play(clip);
        }
        return horse;
    }
}
