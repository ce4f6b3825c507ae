/*
 * Checks the built-in control table and how ControlBindings.Parse lays the text of a bindings file
 * over it. Parse gets the text, the table to start from and a callback that receives one message
 * per bad line. A refused line leaves its control at the defaults, and the lines after it are
 * still read.
 */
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
            l => Assert.StartsWith("controls.txt line 5: \"honk\" is not one of the game's controls", l),
            l => Assert.StartsWith("controls.txt line 7:", l),
            l => Assert.StartsWith("controls.txt line 8:", l));
    }

    /// <summary>Every value is checked: a bad one is reported with its line and the control keeps its defaults.</summary>
    [Theory]
    [InlineData("tilt-full = NaN")]
    [InlineData("tilt-ramp = NaN")]
    [InlineData("tilt-full = Infinity")]
    [InlineData("tilt-ramp = -1")]
    [InlineData("run = 600")]
    [InlineData("jump = -1")]
    [InlineData("camera = 60")]
    [InlineData("pause = None")]
    [InlineData("run = W | pad: 7")]
    [InlineData("jump = Space | pad: -3")]
    [InlineData("camera = C | action: 5")]
    public void A_bad_value_is_reported_by_line_and_the_defaults_stand(string line)
    {
        var report = new List<string>();
        var b = ControlBindings.Parse("# first line\n" + line + "\n", ControlBindings.Defaults, report.Add);

        Assert.StartsWith("controls.txt line 2:", Assert.Single(report));
        Assert.Equal(ControlBindings.Defaults.Tilt, b.Tilt);
        foreach (var d in ControlBindings.Defaults.Controls)
        {
            var now = b.Find(d.Control)!;
            Assert.Equal(d.Keys, now.Keys);
            Assert.Equal(d.PadButtons, now.PadButtons);
            Assert.Equal(d.Action, now.Action);
        }
        // Enum parsing accepts any number that fits, so "run = 600" could yield a KeyCode that no
        // member defines; this catches such a value in any control.
        Assert.All(b.Controls.SelectMany(c => c.Keys), k => Assert.True(Enum.IsDefined(k), $"{(int)k} is no key"));
    }

    [Fact]
    public void A_long_bad_line_is_quoted_cut()
    {
        var report = new List<string>();
        var junk = new string('x', 5000);
        ControlBindings.Parse("run = " + junk + "\n" + junk + "\n", ControlBindings.Defaults, report.Add);

        Assert.Equal(2, report.Count);
        Assert.All(report, l => Assert.InRange(l.Length, 1, 200));
        // The length quoted is that of the offending text: the value after "run = " in the first
        // message, the whole line in the second. Both are 5000, while the message itself stays
        // within 200 characters.
        Assert.All(report, l => Assert.Contains("5000 characters", l));
    }
}
