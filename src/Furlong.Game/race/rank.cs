#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// The standings of a race: lap counts, progress counts and the order of the field (horse 0 is the
/// player's), and the position and lap display in the upper right corner.
/// </summary>
public sealed class rank : Behaviour
{
    public const int HorseCount = 8;

    public int[] lapcount = new int[HorseCount];
    public int[] horses = new int[HorseCount];
    public int[] temphorses = new int[HorseCount];
    public int[] myrank = { 1, 2, 3, 4, 5, 6, 7, 8 };
    public int ranking;
    public GuiStyle? pos;
    public GuiStyle? rankstyle;
    public int x;
    public int lap;

    private const string NoPlace = "-";

    public const string PositionKey = "race.hud.pos", LapKey = "race.hud.lap";

    // The two words of the display, in the player's language; the table hands out ready strings.
    private LocalizationManager? _strings;

    protected override void OnBeforeFirstFrame()
    {
        x = RaceLaps.Read(Store);
        _strings = LocalizationManager.GetInstance;
    }

    protected override void OnFrame()
    {
        // The shown lap follows the player's completed laps until it first passes the race's laps.
        if (x >= lap) lap = lapcount[0] + 1;
    }

    protected override void OnGui()
    {
        if (StoreKeys.Type.Read(Store) == RaceTypes.TimeTrial) return;
        float w = Screen.Width, h = Screen.Height;
        Label(w, h, 0.92f, 0.165f, _strings?.GetText(PositionKey) ?? "Pos", pos);
        // No place before the progress markers have ranked anyone (the countdown): a dash, not a 0.
        Label(w, h, 0.88f, 0.185f, ranking > 0 ? DecimalText.Of(ranking) : NoPlace, rankstyle);
        Label(w, h, 0.92f, 0.21f, "/", pos);
        Label(w, h, 0.935f, 0.21f, "8", pos);
        Label(w, h, 0.92f, 0.26f, _strings?.GetText(LapKey) ?? "Lap", pos);
        Label(w, h, 0.875f, 0.28f, DecimalText.Of(lap), rankstyle);
        Label(w, h, 0.92f, 0.305f, "/", pos);
        Label(w, h, 0.935f, 0.305f, DecimalText.Of(x), pos);
    }

    // The height is a fraction of the width as well, so the display keeps its shape on any screen.
    private void Label(float w, float h, float a, float b, string text, GuiStyle? style) =>
        Gui.Label(new Rect(w * a, h * b, w * 0.1f, w * 0.1f), text, style);
}
