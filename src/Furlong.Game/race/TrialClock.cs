using System.Globalization;

namespace Furlong.Game.Race;

/// <summary>The time trial's clock text, minutes and seconds, rebuilt only when the shown second changes.</summary>
public sealed class TrialClock
{
    private long _shownSecond = -1;
    private string _text = "";

    /// <summary>"mm:ss" for a non-negative trial time: whole minutes, then the whole seconds within the minute.</summary>
    public static string Format(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int within = (int)(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, within);
    }

    // The texts of the first hour are made once for the whole run, so a ticking clock builds no
    // string while a race runs; a clock past the hour formats its text when the second changes.
    private const int PreparedSeconds = 3600;
    private static readonly string[] Prepared = Prepare();

    private static string[] Prepare()
    {
        var texts = new string[PreparedSeconds];
        for (int s = 0; s < PreparedSeconds; s++) texts[s] = Format(s);
        return texts;
    }

    /// <summary>The text for this time, reusing the last one while the whole second is the same.</summary>
    public string TextFor(float seconds)
    {
        long second = (long)seconds;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _text = second >= 0 && second < PreparedSeconds ? Prepared[second] : Format(seconds);
        }
        return _text;
    }

    /// <summary>"mm:ss.t", to the tenth below, for records and race times.</summary>
    public static string FormatTenths(float seconds)
    {
        int tenths = (int)(MathF.Max(seconds, 0) * 10f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
    }
}
