#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>The horse chooser: switches on the model chosen in the shop, and starts the background sounds once the race runs.</summary>
public sealed class horses : Behaviour
{
    public SceneObject[] horse = Array.Empty<SceneObject>();
    public SoundSource[] a = Array.Empty<SoundSource>();
    public bool flag;

    protected override void OnCreated()
    {
        // A stored horse the shop never offers rides the first one, as the scene's rig does: with no
        // model switched on, no horse would cross a line and the race would end at the start.
        int chosen = StoreKeys.Horse.Read(Store);
        if (chosen < 0 || chosen >= horse.Length) chosen = 0;
        if (chosen < horse.Length) horse[chosen]?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (StoreKeys.Start.Read(Store) != 1 || flag || StoreKeys.Sound.Read(Store) != 0) return;
        foreach (var s in a) s?.Play();
        flag = true;
    }
}
