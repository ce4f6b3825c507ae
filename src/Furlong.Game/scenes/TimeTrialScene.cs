using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Rules;

namespace Furlong.Game.Scenes;

/// <summary>
/// The time trial, "time_trial": the five courses in one scene, of which the store's "track" switches
/// on one (<see cref="levelselection"/>), the player's horse alone at the shared start gate, the
/// countdown, the trial clock and the medal panel. Each course carries its own finish line, so only
/// the course that is showing can end the trial: one lap from the gate round to the line.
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

        var b = new RaceSceneBuilder(engine, course) { StartDistance = course.StartDistance };
        b.AddHud();
        RaceScenes.AddPlayerHorses(b);
        foreach (var m in b.PlayerHorses)
        {
            m.Transform.Position = TimeTrialCourse.GatePosition;
            m.Transform.Rotation = MathUtil.Yaw(TimeTrialCourse.GateYaw);
        }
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

    /// <summary>The trigger across a course at its finish line; it lives and sleeps with its course.</summary>
    private static finishline AddFinishTrigger(Furlong.Engine.Engine engine, SceneObject courseObject, TimeTrialCourse course)
    {
        var obj = engine.CreateObject("finishline", courseObject);
        obj.Transform.Position = course.PointAt(course.FinishDistance);
        obj.Transform.Rotation = course.RotationAt(course.FinishDistance);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.IsStatic = true;
        box.Size = new System.Numerics.Vector3(course.Width + 4f, 6f, RaceSceneBuilder.TriggerDepth);
        box.Centre = new System.Numerics.Vector3(0, 2f, 0);
        return obj.AddComponent<finishline>();
    }
}
