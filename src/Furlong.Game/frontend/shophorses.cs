#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// The horse shop: its horses on show one at a time, previous and next without wrap-around, select
/// (stores the horse and opens the race of the chosen type) and back to the menu.
/// </summary>
public sealed class shophorses : Behaviour
{
    /// <summary>The horses on show; exactly one is active, and that one is offered.</summary>
    public SceneObject?[] horses = new SceneObject?[Content.ShopHorses.Standard.Count];
    /// <summary>0 previous, 1 next, 2 decoration, 3 back, 4 select.</summary>
    public ScreenPicture?[] shopgui = new ScreenPicture?[5];
    public SceneObject? Lock;

    protected override void OnCreated()
    {
        foreach (var horse in horses)
            if (horse?.GetComponentInChildren<ClipAnimation>(includeInactive: true) is { } clips) Slots.LoopAll(clips);
        if (StoreKeys.Sound.Read(Store) == 0) Object.GetComponent<SoundSource>()?.Play();
    }

    protected override void OnBeforeFirstFrame()
    {
        Pressables.Mark(Slots.At(shopgui, 0), Slots.At(shopgui, 1), Slots.At(shopgui, 3), Slots.At(shopgui, 4));
        Constant.instance?.changeState(7);
    }

    protected override void OnFrame()
    {
        ShowEnds();
        if (!RewardCover.TapReachesScreen(this)) return;
        var p = Input.PointerPosition;

        if (Hit(0, p))
        {
            for (int k = horses.Length - 1; k >= 1; k--)
                if (IsOnShow(k)) { Swap(k, k - 1); break; }
        }
        else if (Hit(1, p))
        {
            for (int k = 0; k < horses.Length - 1; k++)
                if (IsOnShow(k)) { Swap(k, k + 1); break; }
        }

        if (Hit(4, p))
        {
            int chosen = HorseOnShow();
            if (chosen < 0) return;
            StoreKeys.Horse.WriteAndSave(Store, chosen);
            if (Content.CourseRaces.SceneFor(Store, StoreKeys.Type.Read(Store)) is { } race) Scenes.Load(race);
        }
        else if (Hit(3, p))
        {
            StoreKeys.LeftShop.WriteAndSave(Store, 1);
            StableReturn.Mark(Engine);
            Scenes.Load(SceneNames.Menu);
        }
    }

    /// <summary>The index of the horse on show, or −1 when none is.</summary>
    public int HorseOnShow()
    {
        for (int k = 0; k < horses.Length; k++)
            if (IsOnShow(k)) return k;
        return -1;
    }

    /// <summary>How an arrow looks when there is no horse further that way.</summary>
    public static readonly Colour AtTheEnd = new(0.45f, 0.45f, 0.45f, 0.45f);

    // The arrows fade out at the ends of the row, so a press that cannot go on shows why.
    private void ShowEnds()
    {
        int shown = HorseOnShow();
        if (Slots.At(shopgui, 0) is { } previous) previous.Colour = shown > 0 ? Colour.White : AtTheEnd;
        if (Slots.At(shopgui, 1) is { } next) next.Colour = shown >= 0 && shown < horses.Length - 1 ? Colour.White : AtTheEnd;
    }

    private bool IsOnShow(int k) => Slots.At(horses, k)?.ActiveInHierarchy ?? false;

    private void Swap(int from, int to)
    {
        Slots.At(horses, from)?.SetActive(false);
        Slots.At(horses, to)?.SetActive(true);
    }

    private bool Hit(int index, System.Numerics.Vector2 p) => Slots.At(shopgui, index)?.HitTest(p) ?? false;
}
