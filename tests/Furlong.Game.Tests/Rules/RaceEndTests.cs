using Furlong.Game.Tests.Race;

namespace Furlong.Game.Tests.Rules;

/// <summary>The results panel and the pause menu as the race scenes build them, on a short strip with a finish line.</summary>
public class RaceEndTests
{
    private static StripFixture Strip() => new(extra: b =>
    {
        b.AddFinishLine(30);
        b.AddPauseMenu();
        b.AddResultsPanel();
    });

    [Fact]
    public void A_finished_race_ends_on_the_filled_table_with_the_game_frozen_and_the_controls_gone()
    {
        var race = Strip();
        race.HoldRun();
        race.Host.Step();
        Assert.NotNull(race.Engine.Gui.Find("Pos"));
        Assert.True(race.Host.StepUntil(() => race.Engine.Time.TimeScale == 0, 10));

        var panel = race.Builder.ResultsPanel!;
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.Equal(ResultsTable.NewNameTable().Order(), panel.names.Select(n => n.Text).Order());
        // The player crossed the line, the others never left the grid: the finisher first, then the rest by ground.
        Assert.Equal(("Player", 0), (panel.names[0].Text, panel.Rows[0].Horse));
        Assert.NotNull(panel.Rows[0].Entry.Finish);
        Assert.All(panel.Rows.Skip(1), r => Assert.Null(r.Entry.Finish));
        Assert.False(race.Builder.Hud!.Root.ActiveSelf);
        race.Host.Step();
        Assert.Null(race.Engine.Gui.Find(PauseButtons.PauseStyle));
        // The standings display, whose place would contradict the table, is gone with the controls.
        Assert.Null(race.Engine.Gui.Find("Pos"));

        // Frozen: the horse no longer moves while the panel shows.
        var z = race.Z;
        race.Host.Step(30);
        Assert.Equal(z, race.Z);

        race.Host.ReleaseAll();
        race.Host.ClickOn(RaceSceneBuilder.ResultReplayName);
        Assert.Equal(2, race.Engine.Scenes.LoadCount);
        Assert.Equal(1f, race.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_pause_button_freezes_the_race_and_resume_lets_it_run_on()
    {
        var race = Strip();
        race.HoldRun();
        race.Host.Step(20);
        race.Host.ClickGui(PauseButtons.PauseStyle);
        race.Host.Step();
        var z = race.Z;
        race.Host.Step(20);
        Assert.Equal(z, race.Z);

        race.Host.ClickGui(PauseButtons.ResumeStyle);
        race.Host.Step(5);
        Assert.True(race.Z > z);
    }
}
