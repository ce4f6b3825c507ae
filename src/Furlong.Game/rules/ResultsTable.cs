using System.Globalization;

namespace Furlong.Game.Rules;

/// <summary>The horses' names on the results panel and the order the panel ranks them in.</summary>
public static class ResultsTable
{
    public const int Horses = 8;

    /// <summary>Names by horse number; horse 0 is the player's.</summary>
    public static string[] NewNameTable() => ["Player", "Jack", "Dominic", "Dave", "John", "Eric", "Michael", "Smith"];

    /// <summary>The string-table key of the name the panel shows for horse <paramref name="horse"/> of <see cref="NewNameTable"/>.</summary>
    public static string NameKey(int horse) => "results.name." + horse.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Best first, by exchanging: every later entry that beats the entry at i swaps places with it.
    /// Equal points never swap, so the order among ties is exactly what this pass leaves, which the
    /// in-race standings use as well; the two must agree or the panel would contradict the position
    /// the player saw at the finish.
    /// </summary>
    public static void SortBestFirst(float[] points, string[] names, int entries)
    {
        int n = Math.Min(entries, Math.Min(points.Length, names.Length));
        for (int i = 0; i < Math.Min(Horses, n); i++)
            for (int j = i; j < n; j++)
            {
                if (!(points[i] < points[j])) continue;
                (points[i], points[j]) = (points[j], points[i]);
                (names[i], names[j]) = (names[j], names[i]);
            }
    }

    /// <summary>Points in their shortest form: whole numbers without a decimal point.</summary>
    public static string PointsText(float points) => points.ToString(CultureInfo.InvariantCulture);
}
