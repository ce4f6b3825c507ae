#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Channel;

/// <summary>
/// The music switch: the stored "music" (1 on, 0 off) sets the master volume and shows the matching
/// one of two objects, every frame, so whoever writes the key is obeyed from the next frame.
/// </summary>
public sealed class MusicManager : Behaviour
{
    public SceneObject? music_on;
    public SceneObject? music_off;

    protected override void OnCreated()
    {
        if (!Store.HasKey(StoreKeys.Music.Name)) StoreKeys.Music.Write(Store, 1);
    }

    protected override void OnFrame()
    {
        // Clearing the saved game (the clean button, the Delete key) takes this key with it; read as 0
        // it would silence the game. Gone, it is a first start again, and a first start has music.
        if (!Store.HasKey(StoreKeys.Music.Name)) StoreKeys.Music.Write(Store, 1);
        if (StoreKeys.Music.Read(Store) == 1)
        {
            Sound.MasterVolume = 1f;
            music_on?.SetActive(true);
            music_off?.SetActive(false);
        }
        else if (StoreKeys.Music.Read(Store) == 0)
        {
            Sound.MasterVolume = 0f;
            music_on?.SetActive(false);
            music_off?.SetActive(true);
        }
    }

    /// <summary>1 switches all sound on, 0 off; bound to the switch's buttons.</summary>
    public void setMusic(int num) => StoreKeys.Music.Write(Store, num);
}
