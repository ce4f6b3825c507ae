/*
 * Loads a controls.txt with one unknown and one known control, and checks that the settings host
 * lists the default table's actions in order, with the known control's new key and pad button.
 */
using Furlong.Desktop.Settings;
using Furlong.Desktop.Tests.Window;

namespace Furlong.Desktop.Tests;

/// <summary>The rows the settings' controls page shows.</summary>
public class ControlsPageRowsTests
{
    [Fact]
    public void A_control_the_game_does_not_know_is_no_row_while_the_known_ones_keep_their_changes()
    {
        using var folder = new ScratchFolder();
        File.WriteAllText(Path.Combine(folder.Path, ControlBindings.FileName), "unknown-thing = K\njump = J | pad: B\n");
        var host = new DesktopSettingsHost(folder.Path, ControlBindings.Load(folder.Path, _ => { }), _ => { });

        Assert.Equal(ControlEditing.Actions(ControlBindings.Defaults), host.Controls.Select(r => r.Action));
        Assert.Equal("J", host.Controls.Single(r => r.Action == "jump").Keys);
        Assert.Equal("B", host.Controls.Single(r => r.Action == "jump").PadButtons);
    }
}
