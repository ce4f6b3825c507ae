#pragma warning disable CS8981, IDE1006
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The lap chooser: 1, 2, 3, 5 or 10 laps, stepped with a fewer and a more button; the choice is
/// stored for the race. Pictures 0 to 4 show the choices (only the current one is shown), 5 is the
/// fewer-laps button and 6 the more-laps button.
/// </summary>
public sealed class lapchange : Behaviour
{
    /// <summary>The lap counts on offer, in the order of the pictures.</summary>
    public static IReadOnlyList<int> LapChoices => RaceLaps.Choices;

    public ScreenPicture[] lapgui = Array.Empty<ScreenPicture>();
    public int i { get; private set; }

    // The chooser opens on the value it stores, so the first press of either arrow moves from there.
    protected override void OnBeforeFirstFrame()
    {
        if (lapgui.Length >= 7) Frontend.Pressables.Mark(lapgui[5], lapgui[6]);
        StoreKeys.Laps.WriteAndSave(Store, RaceLaps.Default);
        for (int k = 0; k < LapChoices.Count; k++)
            if (LapChoices[k] == RaceLaps.Default) i = k;
        for (int k = 0; k < LapChoices.Count && k < lapgui.Length; k++) lapgui[k]?.Object.SetActive(k == i);
    }

    protected override void OnFrame()
    {
        if (lapgui.Length < 7 || !PressBegan(out var p)) return;
        if (lapgui[5].HitTest(p))
        {
            i = Math.Max(i - 1, 0);
            Apply();
        }
        if (lapgui[6].HitTest(p))
        {
            i = Math.Min(i + 1, LapChoices.Count - 1);
            Apply();
        }
    }

    // A touch or a left click that starts this frame; on the desktop the mouse is both, so it counts once.
    private bool PressBegan(out Vector2 position)
    {
        if (Input.PointerWentDown) { position = Input.PointerPosition; return true; }
        for (int k = 0; k < Input.TouchCount; k++)
        {
            var t = Input.GetTouch(k);
            if (t.Phase == TouchPhase.Began) { position = t.Position; return true; }
        }
        position = default;
        return false;
    }

    private void Apply()
    {
        for (int k = 0; k < LapChoices.Count; k++) lapgui[k]?.Object.SetActive(k == i);
        StoreKeys.Laps.WriteAndSave(Store, LapChoices[i]);
        Log.Write(DecimalText.Of(StoreKeys.Laps.Read(Store)));
    }
}
