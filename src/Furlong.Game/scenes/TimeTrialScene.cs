using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The time trial, "time_trial": the five courses in one scene, of which the store's "track" switches
/// on one (<see cref="levelselection"/>), the player's horse alone at the shared start gate, the
/// countdown, the trial clock and the medal panel. Each course carries its own finish line, so only
/// the course that is showing can end the trial: one lap from the gate round to the line. Three gates
/// at a quarter, a half and three quarters of the lap open the line in turn, so only a horse that went
/// round finishes (the line lies just behind the start gate).
/// </summary>
/// <remarks>
/// There are no opponents, no progress markers and no standings here: the trial ends at the finish
/// line, never by a lap count, so a lap setting left in the store from an earlier race cannot end it
/// at the start.
/// </remarks>
public static class TimeTrialScene
{
    public const string LevelSelectionName = "levelselection";

    public static void Build(Furlong.Engine.Engine engine)
    {
        ChannelObjects.AddServices(engine);
        RaceScenes.KeepRaceType(engine, RaceTypes.TimeTrial);
        int track = StoreKeys.Track.Read(engine.Store);
        var course = TimeTrialCourses.GetOrFirst(track);
        bool knownTrack = (uint)track < TimeTrialCourses.Count;
        Automation.Autopilot.AddIfWanted(engine, course, 0f);

        var root = CourseBuilder.BuildAll(engine);
        var courses = new SceneObject[TimeTrialCourses.Count];
        var lines = new finishline[TimeTrialCourses.Count];
        foreach (var c in TimeTrialCourses.Courses)
        {
            var obj = root.FindChild(CourseBuilder.NameOf(c.Index))!;
            courses[c.Index] = obj;
            lines[c.Index] = AddFinishTrigger(engine, obj, c);
            // The level selection switches the chosen course on as the scene is created; for a track
            // outside 0 to 4 it switches on none, so the scene keeps course 0 on for that case.
            obj.SetActive(!knownTrack && c.Index == course.Index);
        }

        var b = RaceScenes.BeginAlone(engine, course, TimeTrialCourse.GatePosition, TimeTrialCourse.GateYaw, course.StartDistance);
        b.CourseTitle = SceneTexts.For(engine).Text(course.NameKey);
        foreach (var line in lines) b.AddFinishLine(line);
        b.AddStartGun(RaceScenes.Sounds);
        RaceScenes.AddCameras(b);
        b.AddCountdown(RaceScenes.Sounds);
        b.AddPauseMenu();
        b.AddTimeTrial(SoundIds.Medal);
        b.AddMinimap(course.StartDistance, courses[course.Index]);
        b.Complete();

        engine.CreateObject(LevelSelectionName).AddComponent<levelselection>().tracks = courses;
    }

    /// <summary>The gates that open the finish line, in the order a horse meets them.</summary>
    public static readonly float[] GateFractions = { 0.25f, 0.5f, 0.75f };

    /// <summary>The trigger across a course at its finish line, behind its gates; they live and sleep with their course.</summary>
    private static finishline AddFinishTrigger(Furlong.Engine.Engine engine, SceneObject courseObject, TimeTrialCourse course)
    {
        CourseGate? last = null;
        for (int i = 0; i < GateFractions.Length; i++)
        {
            var gate = CrossTrigger(engine, "course_gate" + (i + 1), courseObject, course, course.LapLength * GateFractions[i]).AddComponent<CourseGate>();
            gate.Previous = last;
            last = gate;
        }
        var line = CrossTrigger(engine, "finishline", courseObject, course, course.FinishDistance).AddComponent<finishline>();
        line.opensAfter = last;
        return line;
    }

    private static SceneObject CrossTrigger(Furlong.Engine.Engine engine, string name, SceneObject courseObject, TimeTrialCourse course, float distance)
    {
        var obj = engine.CreateObject(name, courseObject);
        obj.Transform.Position = course.PointAt(distance);
        obj.Transform.Rotation = course.RotationAt(distance);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.IsStatic = true;
        box.Size = new System.Numerics.Vector3(course.Width + 4f, 6f, RaceSceneBuilder.TriggerDepth);
        box.Centre = new System.Numerics.Vector3(0, 2f, 0);
        return obj;
    }
}
