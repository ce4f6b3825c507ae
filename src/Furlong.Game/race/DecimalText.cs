namespace Furlong.Game.Race;

/// <summary>
/// Decimal texts of small whole numbers, made once, so the HUD can redraw numbers every GUI pass
/// without building strings.
/// </summary>
public static class DecimalText
{
    private const int Cached = 128;
    private static readonly string[] Texts = Build();

    public static string Of(int value) =>
        value >= -Cached && value < Cached ? Texts[value + Cached] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var texts = new string[2 * Cached];
        for (int i = 0; i < texts.Length; i++) texts[i] = (i - Cached).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
