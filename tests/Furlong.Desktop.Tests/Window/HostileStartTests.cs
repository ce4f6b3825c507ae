namespace Furlong.Desktop.Tests.Window;

/// <summary>The desktop game started by a player whose files or command line are damaged: it must say what is wrong and play on, or refuse cleanly.</summary>
[Collection(WindowCollection.Name)]
public class HostileStartTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static string[] Race(string dataDir, params string[] more) =>
        new[] { "--scene", "game_normal", "--fixed-step", "--frames", "420", "--mute", "--data-dir", dataDir }.Concat(more).ToArray();

    [SkippableFact]
    public void A_controls_file_full_of_bad_values_is_reported_line_by_line_and_the_race_runs_on_the_defaults()
    {
        var noDisplay = GameProcess.NoDisplayReason();
        Skip.If(noDisplay is not null, noDisplay);
        using var scratch = new ScratchFolder();
        File.WriteAllText(scratch.File("controls.txt"),
            "tilt-full = NaN\ntilt-ramp = NaN\nrun = 600\njump = -1\ncamera = C | pad: 7\npause = Esc | pad: -2\nrnu = R\n");

        // 420 frames: past the countdown, so every control's button is on screen and pressed through.
        using var game = GameProcess.Start(Race(scratch.Path));
        int code = game.WaitForExit(Limit);

        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        for (int line = 1; line <= 7; line++) Assert.Contains($"controls.txt line {line}:", game.Output);
    }
}
