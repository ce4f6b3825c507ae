using System.Text.Json;

namespace Furlong.Desktop.Tests.Window;

/// <summary>The window's benchmark reports what the drawing cost the driver, beside the times, and allocates nothing a frame.</summary>
[Collection(WindowCollection.Name)]
public class WindowBenchTests
{
    [SkippableFact]
    public void A_bench_run_counts_the_draw_calls_vertices_state_changes_and_glyphs_of_its_frames()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var summary = scratch.File("bench.json");
        using var game = GameProcess.Start(new[]
        {
            "--scene", "game_normal", "--fixed-step", "--frames", "620", "--seed", "5", "--mute", "--no-focus-pause",
            "--width", "960", "--height", "540", "--data-dir", scratch.File("data"), "--bench", summary,
        });

        int code = game.WaitForExit(TimeSpan.FromMinutes(3));
        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        using var json = JsonDocument.Parse(File.ReadAllText(summary));
        var root = json.RootElement;
        Assert.True(root.GetProperty("frames").GetInt32() > 0, game.Output);
        long Median(string counter) => root.GetProperty(counter).GetProperty("median").GetInt64();
        long Max(string counter) => root.GetProperty(counter).GetProperty("max").GetInt64();
        // The course, the field and the HUD are all on screen while racing.
        Assert.InRange(Median("draw_calls"), 20, 5000);
        Assert.True(Median("vertices") >= 3 * Median("draw_calls"), $"{Median("vertices")} vertices for {Median("draw_calls")} draw calls");
        Assert.True(Median("state_changes") > 0);
        Assert.True(Median("glyphs") > 0, "the position and lap texts draw glyphs");
        foreach (var counter in new[] { "draw_calls", "vertices", "state_changes", "glyphs" })
            Assert.True(Max(counter) >= Median(counter), counter);
        Assert.Equal(0, root.GetProperty("bytes_per_frame").GetDouble());
        Assert.Contains("meshes", game.Output);
        Assert.Contains("processor ms a frame", game.Output);
    }
}
