/*
 * Follows the --assist option from parsing to a game: DesktopOptions.Parse reads the list,
 * HostEntry.RideWithAssists applies it to the engine, and Assists.For shows the result in Current
 * while Stored stays off. A list with an unknown, empty or wrongly cased name must throw
 * CommandLineException instead.
 */
using Furlong.Desktop.Cli;
using Furlong.Game.Scenes;
using Furlong.Game.State;

namespace Furlong.Desktop.Tests;

/// <summary>The command line's riding assists for one run.</summary>
public class AssistOptionsTests
{
    /// <summary>
    /// The last row covers the "=" form and blanks around the commas, which are trimmed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--assist", "auto-run" }, true, false, false, false)]
    [InlineData(new[] { "--assist", "jump,steer" }, false, false, true, true)]
    [InlineData(new[] { "--assist=toggle-run, auto-run,jump ,steer" }, true, true, true, true)]
    public void The_assists_named_ride_this_run_and_the_stored_ones_stay_as_they_were(string[] args, bool autoRun, bool toggleRun, bool jump, bool steer)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Empty(o.Unclaimed);
        var game = new GameFixture(new GameFixtureOptions());
        HostEntry.RideWithAssists(game.Engine, o.Assists!);
        var now = Assists.For(game.Engine).Current;
        Assert.Equal((autoRun, toggleRun, jump, steer), (now.AutoRun, now.ToggleRun, now.JumpAssist, now.SteerAssist));
        Assert.Equal(AssistSettings.Off, Assists.For(game.Engine).Stored);
        Assert.False(game.Store.HasKey("assist.autoRun"), "nothing is written for a run's assists");
    }

    /// <summary>
    /// Names are case-sensitive, and one empty entry, as in "jump,,steer", refuses the whole list.
    /// </summary>
    [Theory]
    [InlineData("fly")]
    [InlineData("jump,,steer")]
    [InlineData("Jump")]
    [InlineData("cues")]
    [InlineData("")]
    public void Anything_but_the_four_assists_is_refused_with_what_to_write(string list)
    {
        var e = Assert.Throws<CommandLineException>(() => DesktopOptions.Parse(new[] { "--assist", list }));
        Assert.StartsWith("--assist", e.Message);
        Assert.Contains("auto-run", e.Message);
    }

    [Fact]
    public void The_help_names_it() => Assert.Contains("--assist LIST", DesktopOptions.Usage);
}
