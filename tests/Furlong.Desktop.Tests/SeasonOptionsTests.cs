/*
 * Parses sample command lines for the season switches, checking the rider's name and the
 * difficulty that come out, the values used when they are left out (an empty rider and difficulty
 * 1), and that values outside the choices throw a CommandLineException.
 */
using Furlong.Desktop.Cli;

namespace Furlong.Desktop.Tests;

/// <summary>The command line's season choices: the scripted rider after --autopilot and the difficulty of a direct season race.</summary>
public class SeasonOptionsTests
{
    /// <summary>
    /// The rider after --autopilot is optional and may follow a space or an equals sign. In the
    /// last row the next argument is another switch, --scene, so it is not taken as the rider, who
    /// stays empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autopilot" }, "", 1)]
    [InlineData(new[] { "--autopilot", "hold" }, "hold", 1)]
    [InlineData(new[] { "--autopilot=manager", "--season-difficulty", "2" }, "manager", 2)]
    [InlineData(new[] { "--scene", "season_race", "--autopilot", "novice", "--season-difficulty=0" }, "novice", 0)]
    [InlineData(new[] { "--autopilot", "--scene", "season_race" }, "", 1)]
    public void The_rider_and_the_difficulty_are_read(string[] args, string rider, int difficulty)
    {
        var o = DesktopOptions.Parse(args);
        Assert.True(o.Autopilot);
        Assert.Equal(rider, o.AutopilotRider);
        Assert.Equal(difficulty, o.SeasonDifficulty);
        Assert.Empty(o.Unclaimed);
    }

    [Theory]
    [InlineData("--season-difficulty", "3")]
    [InlineData("--season-difficulty", "hard")]
    [InlineData("--autopilot=expert", null)]
    public void Values_outside_the_choices_are_refused(string option, string? value)
    {
        // A null value marks a row whose option already carries its value after an equals sign, so
        // it is passed as a single argument.
        var args = value is null ? new[] { option } : new[] { option, value };
        Assert.Throws<CommandLineException>(() => DesktopOptions.Parse(args));
    }
}
