using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>How a horse spends its stamina over a race.</summary>
public enum RunningStyle
{
    /// <summary>Goes for the lead from the gate and tires late.</summary>
    FrontRunner,
    /// <summary>Sits just behind the leader, out of the wind, and goes in the closing stages.</summary>
    Stalker,
    /// <summary>Saves itself at the back and kicks in the last quarter.</summary>
    Closer,
}

/// <summary>A horse's three stats, each from <see cref="Min"/> to <see cref="Max"/>.</summary>
public readonly record struct HorseStats(int Speed, int Stamina, int Jumping)
{
    public const int Min = 1, Max = 10;

    /// <summary>The stats moved by <paramref name="by"/> each, kept within the scale.</summary>
    public HorseStats Shifted(int by) => new(Clamp(Speed + by), Clamp(Stamina + by), Clamp(Jumping + by));

    public bool IsValid => InRange(Speed) && InRange(Stamina) && InRange(Jumping);

    /// <summary>Top speed at full gallop, units a second: every point of speed is 0.6 more.</summary>
    public float TopSpeed => 26f + 0.6f * Speed;

    /// <summary>How far a full tank lasts against an average horse's (stamina 5 is 1).</summary>
    public float StaminaFactor => 0.7f + 0.06f * Stamina;

    private static int Clamp(int v) => Math.Clamp(v, Min, Max);
    private static bool InRange(int v) => v >= Min && v <= Max;
}

/// <summary>A named rival of the season: the string-table key of its name, its look, stats and style.</summary>
public sealed record Rival(string NameKey, HorseLook Look, HorseStats Stats, RunningStyle Style);

/// <summary>The season's horses: the pool of rivals and the stats of the shop's horses.</summary>
public static class SeasonHorses
{
    /// <summary>The stats of the shop's horses in shop order (see <see cref="ShopHorses.Standard"/>).</summary>
    public static IReadOnlyList<HorseStats> Shop { get; } = ShopHorses.Standard.All.Select(h => h.Stats).ToArray();

    /// <summary>The shop horse's stats; an index out of range is the first horse's.</summary>
    public static HorseStats ShopStats(int horse) => ShopHorses.Standard.At(horse).Stats;

    /// <summary>Fourteen rivals; each race draws seven of them.</summary>
    public static IReadOnlyList<Rival> Pool { get; } = BuildPool();

    private static IReadOnlyList<Rival> BuildPool()
    {
        var o = HorseLook.Opponents;
        HorseLook Second(int i, Colour silk, Colour trim, SilkPattern pattern) =>
            o[i] with { Name = "rival" + i, Silk = silk, SilkTrim = trim, Pattern = pattern, Cap = trim };
        return new Rival[]
        {
            new("rival.thunder", o[0], new(8, 4, 5), RunningStyle.FrontRunner),
            new("rival.meadow", o[1], new(6, 7, 5), RunningStyle.Stalker),
            new("rival.silver", o[2], new(6, 5, 8), RunningStyle.Closer),
            new("rival.ember", o[3], new(7, 5, 6), RunningStyle.FrontRunner),
            new("rival.nightowl", o[4], new(5, 8, 6), RunningStyle.Closer),
            new("rival.sunrise", o[5], new(7, 6, 4), RunningStyle.Stalker),
            new("rival.willow", o[6], new(5, 6, 8), RunningStyle.Stalker),
            new("rival.comet", Second(0, new(0.1f, 0.1f, 0.1f), new(0.95f, 0.8f, 0.1f), SilkPattern.Stripe), new(9, 3, 5), RunningStyle.FrontRunner),
            new("rival.harbour", Second(1, new(0.2f, 0.4f, 0.9f), new(0.95f, 0.95f, 0.95f), SilkPattern.Hoops), new(6, 8, 4), RunningStyle.Closer),
            new("rival.jade", Second(2, new(0.1f, 0.6f, 0.45f), new(0.9f, 0.2f, 0.2f), SilkPattern.Sash), new(7, 7, 3), RunningStyle.Stalker),
            new("rival.maple", Second(3, new(0.8f, 0.25f, 0.1f), new(0.98f, 0.9f, 0.3f), SilkPattern.Halves), new(8, 5, 4), RunningStyle.Closer),
            new("rival.frost", Second(4, new(0.85f, 0.9f, 0.98f), new(0.2f, 0.3f, 0.6f), SilkPattern.Plain), new(6, 6, 7), RunningStyle.FrontRunner),
            new("rival.saffron", Second(5, new(0.95f, 0.7f, 0.1f), new(0.4f, 0.1f, 0.5f), SilkPattern.Stripe), new(7, 4, 7), RunningStyle.Closer),
            new("rival.granite", Second(6, new(0.4f, 0.4f, 0.45f), new(0.95f, 0.5f, 0.1f), SilkPattern.Hoops), new(5, 7, 7), RunningStyle.FrontRunner),
        };
    }
}
