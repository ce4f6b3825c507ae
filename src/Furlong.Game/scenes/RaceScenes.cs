using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The race scenes: "game_normal", "game_hurdles" (the same with hurdles across the track) on the
/// oval and on every other course of <see cref="RaceCourses"/>, and "game_training".
/// <see cref="BeginCourse"/>, <see cref="BeginOval"/> and <see cref="AddField"/> are the shared first
/// steps, so other race scenes (the time trial) compose the same track, horses and HUD.
/// </summary>
public static class RaceScenes
{
    /// <summary>The sounds every race plays.</summary>
    public static RaceSoundSet Sounds { get; } = new(
        Hoof: SoundIds.Hit, Gallop: SoundIds.Gallop,
        Beeps: new[] { SoundIds.BeepLow, SoundIds.BeepMid, SoundIds.BeepHigh },
        Shot: SoundIds.StartShot, Background: new[] { SoundIds.Crowd, SoundIds.Wind });

    public static void BuildNormal(Furlong.Engine.Engine engine) => BuildRace(engine, RaceCourses.Oval, hurdles: false);

    public static void BuildHurdles(Furlong.Engine.Engine engine) => BuildRace(engine, RaceCourses.Oval, hurdles: true);

    /// <summary>A flat race or a hurdles race on any course of <see cref="RaceCourses"/>.</summary>
    public static void BuildOnCourse(Furlong.Engine.Engine engine, RaceCourse course, bool hurdles) => BuildRace(engine, course, hurdles);

    /// <summary>
    /// The host bridge, the course and a builder along it with the standings, the HUD and the progress
    /// markers: the start of every race scene on a course. The builder runs along the course's own path
    /// (the oval's <see cref="TrackLayout"/> for the oval).
    /// </summary>
    public static RaceSceneBuilder BeginCourse(Furlong.Engine.Engine engine, RaceCourse course, TrackBuildOptions? options = null)
    {
        ChannelObjects.AddServices(engine);
        ITrackPath path = course.Theme is null ? course.Path : course;
        Automation.Autopilot.AddIfWanted(engine, path, -4f * course.OutsideSign);
        RaceCourseBuilder.Build(engine, course, options);
        var b = new RaceSceneBuilder(engine, path) { CourseTitle = SceneTexts.For(engine).Pick(course.Name.Chinese, course.Name.English) };
        b.AddStandings();
        b.AddHud();
        b.AddProgressMarkers(TrackLayout.MarkerSpacing);
        return b;
    }

    /// <summary>
    /// The host bridge, the track and a builder along it with the standings, the HUD and the
    /// progress markers: the start of every race scene on the oval.
    /// </summary>
    public static RaceSceneBuilder BeginOval(Furlong.Engine.Engine engine, TrackLayout? layout = null, TrackBuildOptions? options = null)
    {
        ChannelObjects.AddServices(engine);
        Automation.Autopilot.AddIfWanted(engine, layout ?? TrackLayout.Standard, -4f);
        layout ??= TrackLayout.Standard;
        TrackBuilder.Build(engine, layout, options);
        var b = new RaceSceneBuilder(engine, layout);
        b.AddStandings();
        b.AddHud();
        b.AddProgressMarkers(TrackLayout.MarkerSpacing);
        return b;
    }

    /// <summary>
    /// A builder for a scene where the player's horse rides alone (the time trial, the practice field):
    /// the HUD, then the player's horses, all standing at <paramref name="start"/> facing <paramref name="yaw"/>.
    /// </summary>
    public static RaceSceneBuilder BeginAlone(Furlong.Engine.Engine engine, ITrackPath path, Vector3 start, float yaw, float startDistance = 0f)
    {
        var b = new RaceSceneBuilder(engine, path) { StartDistance = startDistance };
        b.AddHud();
        AddPlayerHorses(b);
        foreach (var m in b.PlayerHorses)
        {
            m.Transform.Position = start;
            m.Transform.Rotation = MathUtil.Yaw(yaw);
        }
        return b;
    }

    /// <summary>One player horse model for each shop horse (the shop's choice is switched on) and the horse chooser.</summary>
    public static void AddPlayerHorses(RaceSceneBuilder b)
    {
        var shop = ShopHorses.For(b.Engine);
        for (int i = 0; i < shop.Count; i++)
            b.AddPlayerHorse(HorseRig.Build(b.Engine, "PlayerRig" + i, shop[i].Look), Sounds.Hoof, Sounds.Gallop);
        b.AddHorseChooser(Sounds);
    }

    /// <summary>
    /// The player's horses, the seven opponents with their waypoints, the checkpoints and the lap
    /// bookkeeper, the start gun, the opponents' animations and the cameras.
    /// </summary>
    public static void AddField(RaceSceneBuilder b)
    {
        AddPlayerHorses(b);
        for (int n = 1; n <= 7; n++)
            b.AddOpponent(n, HorseRig.Build(b.Engine, "OpponentRig" + n, HorseLook.Opponent(n)));
        b.AddOpponentWaypoints();
        b.AddCheckpoints();
        b.AddStartGun(Sounds);
        b.AddSceneryAnimations(b.Opponents.Select(a => a.Animation ?? a.Object.GetComponentInChildren<ClipAnimation>(true)!).Where(a => a is not null));
        AddCameras(b);
    }

    /// <summary>
    /// The five camera rigs; the broadcast view watches from a platform under the front of the
    /// grandstand roof beside the home straight, between the outer rail and the stands.
    /// </summary>
    public static void AddCameras(RaceSceneBuilder b)
    {
        if (b.Path is RaceCourse course)
        {
            AddCameras(b, course.BroadcastStand);
            return;
        }
        float beside = b.Path is TrackLayout t ? t.RailLateral + 7f : b.Path.Width;
        AddCameras(b, b.Path.PointAt(40f, beside) + new Vector3(0, 8f, 0));
    }

    /// <summary>The five camera rigs, the broadcast view from <paramref name="stand"/>.</summary>
    public static void AddCameras(RaceSceneBuilder b, Vector3 stand) => b.AddCameras(stand, PlayerMarker(b.Engine));

    /// <summary>
    /// Each race scene runs one race type. The menu writes it before the scene is entered; a scene
    /// entered another way (started straight from the command line, with whatever an earlier run
    /// left in the store) stores its own, so that the player's horse, the display and the results
    /// play by the right rules.
    /// </summary>
    public static void KeepRaceType(Furlong.Engine.Engine engine, int raceType)
    {
        if (StoreKeys.Type.Read(engine.Store) != raceType) StoreKeys.Type.Write(engine.Store, raceType);
    }

    private static void BuildRace(Furlong.Engine.Engine engine, RaceCourse course, bool hurdles)
    {
        KeepRaceType(engine, hurdles ? RaceTypes.Hurdles : RaceTypes.Ordinary);
        var b = BeginCourse(engine, course);
        AddField(b);
        if (hurdles) AddHurdles(b, course);
        b.AddCountdown(Sounds);
        b.AddPauseMenu();
        b.AddResultsPanel();
        b.AddMinimap();
        b.Complete();
    }

    /// <summary>
    /// The hurdles of the hurdles race across the track, tagged "obstacle": the player must jump
    /// them, the opponents jump by their look-ahead.
    /// </summary>
    public static void AddHurdles(RaceSceneBuilder b, RaceCourse course)
    {
        if (b.StartDistance != 0) throw new ArgumentException("a course's jumps stand by distance from its own start line", nameof(b));
        if (course.Obstacles.Count == 0) throw new ArgumentException($"course {course.Id} has no jumps for a hurdles race", nameof(course));
        ObstacleBuilder.AcrossTrack(b.Engine, course, null);
        b.AddTakeOffMarks(course.ObstacleDistances());
    }

    /// <summary>A spinning marker that hovers over the player's horse in the wide views.</summary>
    private static SceneObject PlayerMarker(Furlong.Engine.Engine engine)
    {
        var mesh = new MeshBuilder("player marker");
        var gold = new Colour(1f, 0.82f, 0.2f);
        mesh.AddCone(new Vector3(0, 0.9f, 0), Vector3.Zero, 0.55f, 4, gold);
        mesh.AddCone(new Vector3(0, 0.9f, 0), new Vector3(0, 1.5f, 0), 0.55f, 4, gold);
        return SceneParts.MeshObject(engine, "tag", null, mesh, unlit: true);
    }
}
