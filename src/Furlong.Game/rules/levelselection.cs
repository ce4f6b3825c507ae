#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>Shows the track chosen in the menu when the race scene is created; the others keep the state the scene gave them.</summary>
public sealed class levelselection : Behaviour
{
    public SceneObject[] tracks = Array.Empty<SceneObject>();

    protected override void OnCreated()
    {
        int chosen = StoreKeys.Track.Read(Store);
        for (int i = 0; i < tracks.Length; i++)
            if (i == chosen) tracks[i]?.SetActive(true);
    }
}
