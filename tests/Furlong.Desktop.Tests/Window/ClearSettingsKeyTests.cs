using Furlong.Game.State;

namespace Furlong.Desktop.Tests.Window;

/// <summary>
/// Wiping the saved game takes Ctrl+Shift+Delete, pressed as quickly as a player types it, and then a
/// yes in the confirmation, given with the keyboard alone; Delete alone, or a no, keeps everything.
/// </summary>
[Collection(WindowCollection.Name)]
public class ClearSettingsKeyTests
{
    [SkippableTheory]
    [InlineData("Delete", "", true)]
    [InlineData("ctrl+shift+Delete", "Return Return", true)] // the focus starts on Cancel
    [InlineData("ctrl+shift+Delete", "Right Right Return", false)]
    public void Only_ctrl_shift_delete_and_a_yes_clear_the_saved_settings(string keys, string answer, bool kept)
    {
        GameProcess.SkipWithoutDisplay();
        Skip.If(WindowAbuseTests.Driver.Run("version") is null, "xdotool is not installed (Debian's xdotool; .ci/desktop-deps.sh installs it)");

        using var scratch = new ScratchFolder();
        var settings = Path.Combine(scratch.Path, "settings.json");
        var saved = new FileStore(settings, _ => { });
        StoreKeys.Laps.Write(saved, 5);
        StoreKeys.Horse.Write(saved, 4);
        saved.Save();

        using var game = GameProcess.Start(new[] { "--scene", "Load", "--data-dir", scratch.Path, "--mute" });
        var d = new WindowAbuseTests.Driver(game, WindowAbuseTests.FindWindow(game));
        Thread.Sleep(1000);
        d.Key(keys); // xdotool presses and lets go of the whole chord within a few milliseconds
        Thread.Sleep(500);
        foreach (var key in answer.Split(' ', StringSplitOptions.RemoveEmptyEntries)) { d.Key(key); Thread.Sleep(300); }
        d.Screenshot("the answer"); // a few frames later
        game.Terminate();
        Assert.Equal(DesktopGame.ExitOk, game.WaitForExit(TimeSpan.FromMinutes(1)));

        var after = new FileStore(settings, _ => { });
        Assert.Equal(kept, after.HasKey(StoreKeys.Laps.Name));
        Assert.Equal(kept, after.HasKey(StoreKeys.Horse.Name));
    }
}
