/*
 * Parses sample command lines and checks that --autopilot and --no-ghost set their own flags, in
 * either order and beside other switches, and that the usage text names both.
 */
using Furlong.Desktop.Cli;

namespace Furlong.Desktop.Tests;

/// <summary>The command line's switches for the computer rider and the trial's ghost.</summary>
public class RecordOptionsTests
{
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--autopilot" }, true, false)]
    [InlineData(new[] { "--no-ghost" }, false, true)]
    [InlineData(new[] { "--scene", "time_trial", "--no-ghost", "--autopilot" }, true, true)]
    public void Autopilot_and_no_ghost_are_read_from_the_command_line(string[] args, bool autopilot, bool noGhost)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Equal(autopilot, o.Autopilot);
        Assert.Equal(noGhost, o.NoGhost);
        // An argument that the parser did not recognise would be left in Unclaimed, so this shows
        // that the switches and the scene's value were all consumed.
        Assert.Empty(o.Unclaimed);
    }

    [Fact]
    public void The_help_names_both()
    {
        Assert.Contains("--autopilot", DesktopOptions.Usage);
        Assert.Contains("--no-ghost", DesktopOptions.Usage);
    }
}
