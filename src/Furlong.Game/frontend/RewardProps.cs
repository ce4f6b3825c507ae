using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// The two unlock packs, one rewarded video each: the mode pack opens the time trial and training, the
/// difficulty pack medium and hard. A pack disappears once both of its modes are open.
/// </summary>
public sealed class RewardProps : Behaviour
{
    /// <summary>0 the mode-pack button, 1 the difficulty-pack button.</summary>
    public ScreenPicture?[] PropsBt = new ScreenPicture?[2];
    /// <summary>0 what shows the mode pack, 1 what shows the difficulty pack.</summary>
    public SceneObject?[] Props = new SceneObject?[2];

    protected override void OnBeforeFirstFrame()
    {
        Pressables.Mark(PropsBt);
        if (ModesOpen()) Slots.At(Props, 0)?.SetActive(false);
        if (DifficultiesOpen()) Slots.At(Props, 1)?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!RewardCover.TapReachesScreen(this)) return;
        var p = Input.PointerPosition;
        if (Slots.At(PropsBt, 0) is { } modeButton && modeButton.HitTest(p))
        {
            if (ModesOpen()) return;
            Constant.instance?.openVideo(ModePackEarned);
        }
        if (Slots.At(PropsBt, 1) is { } difficultyButton && difficultyButton.HitTest(p) && !DifficultiesOpen())
            Constant.instance?.openVideo(DifficultyPackEarned);
    }

    public void ModePackEarned()
    {
        StoreKeys.TimeMode.Write(Store, 1);
        StoreKeys.TrainMode.WriteAndSave(Store, 1); // a watched video is earned: it must survive a crash
        Slots.At(Props, 0)?.SetActive(false);
    }

    public void DifficultyPackEarned()
    {
        StoreKeys.Medium.Write(Store, 1);
        StoreKeys.Hard.WriteAndSave(Store, 1);
        Slots.At(Props, 1)?.SetActive(false);
    }

    private bool ModesOpen() => StoreKeys.TimeMode.Read(Store) == 1 && StoreKeys.TrainMode.Read(Store) == 1;
    private bool DifficultiesOpen() => StoreKeys.Medium.Read(Store) == 1 && StoreKeys.Hard.Read(Store) == 1;
}
