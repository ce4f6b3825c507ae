namespace Furlong.Desktop.Tests.Window;

/// <summary>A scripted run counts its time in frames: a still screen does not slow it to the resting rate.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptedRunPaceTests
{
    [SkippableFact]
    public void A_fixed_step_race_run_to_its_results_keeps_the_full_frame_rate()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(data);
        // One lap at the medium top speed: the computer rider finishes in about 35 game seconds.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{ "version": 1, "ints": { "start": 0, "type": 1, "x": 1 }, "floats": { "levels": 0.65 }, "strings": { "lang": "en" } }""");
        using var game = GameProcess.Start(new[]
        {
            "--scene", "game_normal", "--autopilot", "--fixed-step", "--frames", "2300", "--mute",
            "--width", "640", "--height", "360", "--seed", "5", "--data-dir", data,
        });
        int code = game.WaitForExit(TimeSpan.FromSeconds(180));
        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        Assert.True(File.Exists(Path.Combine(data, "records.json")), $"the race did not reach its results; the game printed:\n{game.Output}");
        Assert.DoesNotContain("Frame pacing", game.Output);
    }
}
