#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The lap chooser: 1, 2, 3, 5 or 10 laps, stepped with a fewer and a more button; the choice is
/// stored for the race. The first pictures show the choices, one for each of <see cref="LapChoices"/>
/// (only the current one is shown); then come the fewer-laps button (<see cref="FewerSlot"/>) and the
/// more-laps button (<see cref="MoreSlot"/>).
/// </summary>
public sealed class lapchange : Behaviour
{
    /// <summary>The lap counts on offer, in the order of the pictures.</summary>
    public static IReadOnlyList<int> LapChoices => RaceLaps.Choices;

    /// <summary>Where the fewer and the more buttons sit in <see cref="lapgui"/>, after the choices.</summary>
    public static int FewerSlot => LapChoices.Count;
    public static int MoreSlot => LapChoices.Count + 1;
    /// <summary>How many pictures a full chooser has: the choices and the two buttons.</summary>
    public static int PictureCount => LapChoices.Count + 2;

    public ScreenPicture[] lapgui = Array.Empty<ScreenPicture>();
    public int i { get; private set; }

    // The chooser opens on the value it stores, so the first press of either arrow moves from there.
    protected override void OnBeforeFirstFrame()
    {
        if (lapgui.Length >= PictureCount) Frontend.Pressables.Mark(lapgui[FewerSlot], lapgui[MoreSlot]);
        StoreKeys.Laps.WriteAndSave(Store, RaceLaps.Default);
        for (int k = 0; k < LapChoices.Count; k++)
            if (LapChoices[k] == RaceLaps.Default) i = k;
        for (int k = 0; k < LapChoices.Count && k < lapgui.Length; k++) lapgui[k]?.Object.SetActive(k == i);
    }

    protected override void OnFrame()
    {
        if (lapgui.Length < PictureCount || !Input.PressBegan(out var p)) return;
        if (lapgui[FewerSlot].HitTest(p))
        {
            i = Math.Max(i - 1, 0);
            Apply();
        }
        if (lapgui[MoreSlot].HitTest(p))
        {
            i = Math.Min(i + 1, LapChoices.Count - 1);
            Apply();
        }
    }

    private void Apply()
    {
        for (int k = 0; k < LapChoices.Count; k++) lapgui[k]?.Object.SetActive(k == i);
        StoreKeys.Laps.WriteAndSave(Store, LapChoices[i]);
        Log.Write(DecimalText.Of(StoreKeys.Laps.Read(Store)));
    }
}
