/*
 * Builds a timed run over the training field's lap: a start and a finish line, take-off marks,
 * three HUD texts and one TrainingRun component that receives them all. AddTrainingRun drives the
 * rest: RunLine makes each line, HudText places the coaching and outcome texts, and Keys supplies
 * the control names written into the coaching sentences. The HUD must exist first because the
 * texts hang on its root, and the player's horses must too, because their list is copied during
 * the call.
 */
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Rules;

namespace Furlong.Game.Scenes;

/// <summary>The training field's timed run: its start and finish lines, take-off marks, clock, coaching line and best time.</summary>
public sealed partial class RaceSceneBuilder
{
    public const string TrainingStartName = "training_start", TrainingFinishName = "training_finish",
        TrainingClockName = "TrainingClock", TrainingCoachName = "TrainingCoach", TrainingOutcomeName = "TrainingOutcome";

    /// <summary>
    /// Null until AddTrainingRun has wired the whole run; a second call replaces it.
    /// </summary>
    public TrainingRun? TrainingRun { get; private set; }

    /// <summary>Call once the HUD and the horses are in, before <see cref="Complete"/> (the finish line stops the horse).</summary>
    public TrainingRun AddTrainingRun(TrainingField field)
    {
        var run = field.Run;
        var texts = SceneTexts.For(Engine);
        var start = RunLine(TrainingStartName, run.PointAt(0), new Colour(0.95f, 0.95f, 0.95f));
        var finish = RunLine(TrainingFinishName, run.PointAt(run.LapLength), new Colour(0.85f, 0.15f, 0.12f));
        // Only the finish is registered with the builder; the start line just goes to the run.
        AddFinishLine(finish);
        var jumps = field.RunJumps();
        AddTakeOffMarks(jumps, run);

        var clock = ClockText(TrainingClockName, Hud!.Root, 260, 60, 46, "");
        var coach = HudText(TrainingCoachName, new Vector3(0.5f, 0.17f, 0), new Rect(-420, -24, 840, 48), 32, Ink);
        var outcome = HudText(TrainingOutcomeName, new Vector3(0.5f, 0.12f, 0), new Rect(-420, -16, 840, 32), 24, Gold);

        var t = Engine.CreateObject("training_run").AddComponent<TrainingRun>();
        t.m.AddRange(PlayerHorses);
        t.start = start;
        t.finish = finish;
        t.run = run;
        t.jumps = jumps;
        t.clock = clock;
        t.coach = coach;
        t.outcome = outcome;
        // The sentences are filled once, here, so they name the keys in force when the scene is
        // built.
        var (runKey, jumpKey, left, right) = Keys(texts);
        t.holdRun = TrainingRun.Fill(texts.Text("training.coach.run"), runKey);
        t.jumpOnMark = TrainingRun.Fill(texts.Text("training.coach.jump"), jumpKey);
        // Steering needs both names; if either is missing, the tilt sentence is used whole, with
        // nothing filled in.
        t.steer = left is null || right is null ? texts.Text("training.coach.tilt") : TrainingRun.Fill(texts.Text("training.coach.steer"), left, right);
        t.again = TrainingRun.Fill(texts.Text("training.coach.again"), runKey);
        t.finishedWord = texts.Text("training.finish");
        t.bestWord = texts.Text("timetrial.best");
        t.newRecordWord = texts.Text("records.new");
        t.firstResultWord = texts.Text("records.first");
        TrainingRun = t;
        return t;
    }

    // The keys in force where there is a keyboard; the on-screen buttons' words (and tilting) where there is none.
    private (string Run, string Jump, string? Left, string? Right) Keys(SceneTexts texts)
    {
        // The on-screen buttons' words stand unless a control hint with keys replaces them below.
        string runKey = texts.Text("race.button.run"), jumpKey = texts.Text("race.button.jump");
        string? left = null, right = null;
        foreach (var hint in Engine.Machine.Controls)
        {
            if (hint.Keys.Length == 0) continue;
            switch (hint.Action)
            {
                case "run": runKey = TrainingRun.FirstKey(hint.Keys); break;
                case "jump": jumpKey = TrainingRun.FirstKey(hint.Keys); break;
                case "steer":
                    int slash = hint.Keys.IndexOf('/');
                    // The text splits at its first slash: "A/D" gives "A" for left and "D" for
                    // right. With no slash, or one at the very start, both stay as they were.
                    if (slash > 0) (left, right) = (TrainingRun.FirstKey(hint.Keys[..slash]), TrainingRun.FirstKey(hint.Keys[(slash + 1)..]));
                    break;
            }
        }
        return (runKey, jumpKey, left, right);
    }

    /// <summary>A line across the run with a post at each end: a trigger that notes the player's horse crossing it.</summary>
    private finishline RunLine(string name, Vector3 at, Colour colour)
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.Position = at;
        float half = TrainingField.RunWidth * 0.5f;
        var look = new MeshBuilder(name);
        look.AddBox(new Vector3(0, 0.02f, 0), new Vector3(TrainingField.RunWidth, 0.03f, 0.5f), colour);
        look.AddBox(new Vector3(-half, 1.5f, 0), new Vector3(0.25f, 3f, 0.25f), colour);
        look.AddBox(new Vector3(half, 1.5f, 0), new Vector3(0.25f, 3f, 0.25f), colour);
        // The beam is one post's thickness wider than the run, so its ends meet the posts' outer
        // faces: each post is centred on the run's edge and reaches 0.125 beyond it.
        look.AddBox(new Vector3(0, 3f, 0), new Vector3(TrainingField.RunWidth + 0.25f, 0.5f, 0.15f), colour);
        obj.AttachMeshes(look);
        var box = obj.AddComponent<BoxCollider>();
        // A trigger reports the crossing without blocking the horse.
        box.IsTrigger = true;
        box.IsStatic = true;
        box.Size = new Vector3(TrainingField.RunWidth, 6f, TriggerDepth);
        // With a height of 6 centred at 2, the box reaches from 1 below the line's point to 5
        // above it, so a horse in mid-jump still crosses it.
        box.Centre = new Vector3(0, 2f, 0);
        return obj.AddComponent<finishline>();
    }

    /// <summary>
    /// The anchor is a fraction of the screen, and the inset is in pixels from that point. Being
    /// under the HUD's root, the text is hidden along with it.
    /// </summary>
    private ScreenText HudText(string name, Vector3 anchor, Rect inset, int fontSize, Colour colour) =>
        FrontendKit.TextAt(Engine, name, Hud!.Root, anchor, inset, "", fontSize, colour, TextAnchor.MiddleCentre, bold: true);
}
