namespace Furlong.Game.Tests.Records;

public sealed class TrialSplitsTests
{
    /// <summary>Progress fed in 1-unit steps over a 400-unit run, one time unit per step.</summary>
    private static List<(int Split, float Time)> Run(TrialSplits splits, float from, float to, float step = 1f)
    {
        var passed = new List<(int, float)>();
        for (float p = from; step > 0 ? p <= to : p >= to; p += step)
        {
            int k = splits.Observe(p, p);
            if (k >= 0) passed.Add((k, p));
        }
        return passed;
    }

    [Fact]
    public void Running_forwards_passes_each_quarter_once_in_order()
    {
        var splits = new TrialSplits(400f, null);
        Assert.Equal([(0, 100f), (1, 200f), (2, 300f)], Run(splits, 0, 400));
        Assert.Equal([100f, 200f, 300f], splits.Times);
        Assert.Null(splits.Against(0));
    }

    [Fact]
    public void Turning_round_at_the_gate_or_jumping_along_the_loop_passes_nothing()
    {
        var splits = new TrialSplits(400f, null);
        splits.Observe(0, 0);
        // Backwards from the gate the loop's progress starts near its far end and falls.
        Assert.Empty(Run(splits, 399, 250, -1f));
        Assert.Equal(0, splits.Passed);
        // A single leap over a split point is no running.
        splits.Observe(90, 1);
        Assert.Equal(-1, splits.Observe(90 + TrialSplits.LongestStep + 1, 2));
        Assert.Equal(0, splits.Passed);
    }

    [Theory]
    [InlineData(-0.4f, "\u22120.4 s")]
    [InlineData(1.2f, "+1.2 s")]
    [InlineData(0.04f, "+0.0 s")]
    [InlineData(-12.34f, "\u221212.3 s")]
    public void A_split_against_the_best_reads_in_tenths_with_its_sign(float delta, string text) =>
        Assert.Equal(text, TrialSplits.DeltaText(delta));

    [Fact]
    public void Each_split_is_compared_with_the_same_split_of_the_best_run()
    {
        var splits = new TrialSplits(400f, [101.5f, 199f]);
        Run(splits, 0, 400);
        Assert.Equal(-1.5f, splits.Against(0)!.Value, 3);
        Assert.Equal(1f, splits.Against(1)!.Value, 3);
        Assert.Null(splits.Against(2)); // the best run had no third split
    }

    [Theory]
    [InlineData(1, 42.9f, 0, 3)] // the long course: under silver brings gold too, its gold limit lies above
    [InlineData(1, 43.5f, 0, 1)] // and between silver and gold there is only bronze
    [InlineData(0, 16.9f, 0, 3)]
    [InlineData(0, 18f, 2, 2)]
    [InlineData(0, 18f, 5, 0)]   // knocked out
    [InlineData(3, 50f, 0, 0)]   // bronze needs under 50 s
    public void The_medal_follows_the_limits_and_the_shown_gold_time_really_earns_gold(int track, float time, int hits, int medal)
    {
        Assert.Equal(medal, MedalLimits.MedalFor(track, time, hits));
        float realGold = MedalLimits.RealGold(track)!.Value;
        Assert.Equal(3, MedalLimits.MedalFor(track, realGold - 0.01f, 0));
        Assert.NotEqual(3, MedalLimits.MedalFor(track, realGold, 0));
    }
}
