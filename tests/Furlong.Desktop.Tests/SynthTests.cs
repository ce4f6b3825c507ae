using Furlong.Desktop.Audio;
using Furlong.Game.Content;

namespace Furlong.Desktop.Tests;

/// <summary>The game's sounds as the synthesiser renders them from their descriptors: what a player would hear.</summary>
public class SynthTests
{
    private static readonly Dictionary<string, short[]> Rendered =
        GameSounds.All().ToDictionary(r => r.Id, Synth.Render);

    private static int Peak(short[] s) => s.Max(v => Math.Abs((int)v));

    /// <summary>Zero crossings a second: a rough pitch.</summary>
    private static double Crossings(short[] s, float seconds)
    {
        int n = 0;
        int end = Math.Min(s.Length, (int)(seconds * Synth.SampleRate));
        for (int i = 1; i < end; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n / seconds;
    }

    [Fact]
    public void Every_sound_is_audible_at_its_length_without_held_clipping_and_the_same_every_time()
    {
        Assert.Equal(SoundIds.All.OrderBy(i => i), Rendered.Keys.OrderBy(i => i));
        foreach (var recipe in GameSounds.All())
        {
            var samples = Rendered[recipe.Id];
            Assert.Equal(Synth.SampleCount(recipe), samples.Length);
            Assert.True(Peak(samples) > short.MaxValue / 20, $"{recipe.Id} is nearly silent (peak {Peak(samples)})");
            // A bang may touch the ceiling for an instant; a held flat top is heard as distortion.
            int run = 0, longest = 0;
            foreach (var v in samples)
            {
                run = Math.Abs((int)v) >= short.MaxValue ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            Assert.True(longest < Synth.SampleRate / 1000, $"{recipe.Id} stays clipped for {longest} samples in a row");
            Assert.Equal(samples, Synth.Render(recipe));
        }
    }

    [Fact]
    public void Loops_join_their_end_to_their_start_without_a_click()
    {
        foreach (var recipe in GameSounds.All().Where(r => r.Loop))
        {
            var s = Rendered[recipe.Id];
            // The step across the join is no bigger than all but the largest hundredth of the steps inside.
            int join = Math.Abs(s[0] - s[^1]);
            var steps = new int[s.Length - 1];
            for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
            int usual = steps[(int)(steps.Length * 0.99)];
            Assert.True(join <= usual, $"{recipe.Id}: a jump of {join} at the join, {usual} inside");
        }
    }

    [Fact]
    public void The_countdown_beeps_rise_in_pitch()
    {
        double low = Crossings(Rendered[SoundIds.BeepLow], 0.15f);
        double mid = Crossings(Rendered[SoundIds.BeepMid], 0.15f);
        double high = Crossings(Rendered[SoundIds.BeepHigh], 0.15f);
        Assert.True(low < mid && mid < high, $"{low:0} < {mid:0} < {high:0} crossings a second");
    }
}
