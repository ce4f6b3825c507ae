using System.Globalization;

namespace Furlong.Game.Rules;

/// <summary>A finishing place in English words, as the results and the record lines show it.</summary>
public static class PlaceWords
{
    /// <summary>"1st", "2nd", "3rd", "4th"…, with "11th" to "13th" in every hundred.</summary>
    public static string Ordinal(int place)
    {
        string suffix = (place % 100) is >= 11 and <= 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
