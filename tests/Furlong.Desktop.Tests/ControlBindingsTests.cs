using Furlong.Desktop.Input;
using Furlong.Engine;

namespace Furlong.Desktop.Tests;

public class ControlBindingsTests
{
    [Fact]
    public void The_default_table_binds_the_named_controls()
    {
        var d = ControlBindings.Defaults;
        Assert.Equal(new[] { KeyCode.W, KeyCode.UpArrow }, d.Find("run")!.Keys);
        Assert.Equal(new[] { KeyCode.Space }, d.Find("jump")!.Keys);
        Assert.Equal(new[] { KeyCode.C }, d.Find("camera")!.Keys);
        Assert.Equal(new[] { KeyCode.Escape, KeyCode.P }, d.Find("pause")!.Keys);
        Assert.Equal(ControlAction.Tap, d.Find("pause")!.Action);
        Assert.DoesNotContain(d.Controls, c => c.Keys.Contains(KeyCode.Delete));
    }

    [Fact]
    public void A_bindings_file_changes_keys_and_targets_and_reports_bad_lines_by_number()
    {
        var report = new List<string>();
        var text = "# mine\nrun = R, Up | pad: A | targets: gallop\n\njump = Delete\nhonk = H | action: tap\ntilt-full = 0.6\nnonsense\ncamera = Q, F99\n";
        var b = ControlBindings.Parse(text, ControlBindings.Defaults, report.Add);

        var run = b.Find("run")!;
        Assert.Equal(new[] { KeyCode.R, KeyCode.UpArrow }, run.Keys);
        Assert.Equal(new[] { PadButton.A }, run.PadButtons);
        Assert.Equal(new[] { "gallop" }, run.Targets);
        Assert.Equal(new[] { KeyCode.Space }, b.Find("jump")!.Keys);      // Delete refused, default kept
        Assert.Equal(ControlAction.Tap, b.Find("honk")!.Action);
        Assert.Equal(0.6f, b.Tilt.FullTilt);
        Assert.Equal(new[] { KeyCode.C }, b.Find("camera")!.Keys);       // unknown key: line skipped
        Assert.Collection(report,
            l => Assert.StartsWith("controls.txt line 4:", l),
            l => Assert.StartsWith("controls.txt line 7:", l),
            l => Assert.StartsWith("controls.txt line 8:", l));
    }
}
