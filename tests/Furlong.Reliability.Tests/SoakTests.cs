using Xunit.Abstractions;

namespace Furlong.Reliability.Tests;

/// <summary>
/// Race after race with a random player: nothing throws, every race ends by its rules and memory stays
/// level. A short soak runs with every test run; FURLONG_FULL_SOAK=1 runs the long one of 200 races.
/// </summary>
[Collection(MemoryCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void RaceAfterRaceEndsByTheRulesAndMemoryStaysLevel()
    {
        bool full = Environment.GetEnvironmentVariable("FURLONG_FULL_SOAK") == "1";
        int seed = int.TryParse(Environment.GetEnvironmentVariable("FURLONG_SOAK_SEED"), out int s) ? s : 1;
        var soak = new RaceSoak(seed);
        Assert.NotEmpty(soak.Plans);
        int races = full ? 200 : Math.Max(12, soak.Plans.Count);
        var f = soak.Run(races, output.WriteLine);

        output.WriteLine($"{f.Races} races in {f.Elapsed.TotalSeconds:0.0} s, {f.Frames} frames; managed memory {f.MemoryAtRace20 / 1024} KiB after race {Math.Min(20, f.Races)}, {f.MemoryAtEnd / 1024} KiB after race {f.Races}");
        foreach (var (plan, outcomes) in f.RacesPerPlan)
            output.WriteLine($"{plan}: {outcomes.Values.Sum()} races, ended by " + string.Join(", ", outcomes.Select(o => $"{o.Key} {o.Value}")));
        output.WriteLine($"restarts {f.Restarts}, replays {f.Replays}, pauses {f.Pauses}, camera changes {f.CameraChanges}, training reloads {f.TrainingReloads}, entered through the menu {f.ThroughTheMenu}, with odd stored values {f.OddStores}");

        Assert.Equal(soak.Plans.Count, f.RacesPerPlan.Count);
        if (full)
        {
            // From race 20 on the caches are warm: 180 more races may not add two megabytes.
            Assert.True(f.MemoryAtEnd - f.MemoryAtRace20 < 2_000_000, $"managed memory grew from {f.MemoryAtRace20} to {f.MemoryAtEnd} bytes");
        }
    }
}
