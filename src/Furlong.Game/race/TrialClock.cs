using System.Globalization;

namespace Furlong.Game.Race;

/// <summary>
/// The running clocks' text (the time trial's, the races' and the training's): minutes, seconds and
/// tenths, as every final time reads, rebuilt only when the shown tenth changes.
/// </summary>
public sealed class TrialClock
{
    private long _shownTenth = -1;
    private string _text = "";

    /// <summary>"mm:ss" for a non-negative time: whole minutes, then the whole seconds within the minute (the medal targets).</summary>
    public static string Format(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int within = (int)(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, within);
    }

    // The texts of the first twenty minutes are made once for the whole run, when the first clock is
    // made, so a ticking clock builds no string while a race runs (ten laps of the steeplechase take
    // about ten); a clock past them formats its text when the tenth changes.
    private const long PreparedTenths = 20 * 600;
    private static readonly string[] Prepared;

    // An explicit static constructor: the texts are made with the first clock, as a scene is built,
    // never in the frame that first reads one.
    static TrialClock()
    {
        Prepared = new string[PreparedTenths];
        for (int t = 0; t < PreparedTenths; t++) Prepared[t] = OfTenths(t);
    }

    /// <summary>The text for this time, "mm:ss.t" as <see cref="FormatTenths"/>, reusing the last one while the tenth is the same.</summary>
    public string TextFor(float seconds)
    {
        long tenth = TenthsOf(seconds);
        if (tenth != _shownTenth)
        {
            _shownTenth = tenth;
            _text = tenth < PreparedTenths ? Prepared[tenth] : OfTenths(tenth);
        }
        return _text;
    }

    /// <summary>"mm:ss.t", to the tenth below, for records and race times.</summary>
    public static string FormatTenths(float seconds) => OfTenths(TenthsOf(seconds));

    // Whole tenths below the time; a negative time, or one that is not a number, reads as zero.
    private static long TenthsOf(float seconds) => seconds > 0 ? (long)MathF.Min(seconds * 10f, long.MaxValue / 2) : 0;

    private static string OfTenths(long tenths) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
}
