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

    /// <summary>The string-table keys of the field's names by horse number, as a race without names of its own shows them.</summary>
    public static string[] NameKeys()
    {
        var keys = new string[Horses];
        for (int k = 0; k < Horses; k++) keys[k] = NameKey(k);
        return keys;
    }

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

    /// <summary>
    /// The race's order: every horse that finished by its finishing time, then the others by the ground
    /// they covered on the course (a horse knocked out finished nothing and counts its ground too).
    /// Equal measures keep the horses' numbers in order. Returns horse numbers, best first.
    /// </summary>
    public static int[] RaceOrder(IReadOnlyList<RaceEntry> entries)
    {
        var order = new int[entries.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = Compare(entries[a], entries[b]);
            return c != 0 ? c : a.CompareTo(b);
        });
        return order;
    }

    private static int Compare(RaceEntry a, RaceEntry b)
    {
        if (a.Finish is { } fa) return b.Finish is { } fb ? fa.CompareTo(fb) : -1;
        if (b.Finish is not null) return 1;
        return b.Distance.CompareTo(a.Distance);
    }

    /// <summary>The ground covered as the panel shows it and ranks it: whole metres.</summary>
    public static float ShownMetres(float distance) => MathF.Round(distance);
}

/// <summary>One horse at the end of the player's race: its finishing time (null when it has not finished or was knocked out) and the ground it covered in whole metres.</summary>
public readonly record struct RaceEntry(float? Finish, float Distance);
