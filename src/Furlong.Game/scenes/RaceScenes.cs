using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The race scenes on the oval: "game_normal", "game_hurdles" (the same with hurdles across the
/// track) and "game_training". <see cref="BeginOval"/> and <see cref="AddField"/> are the shared
/// first steps, so other race scenes (the time trial) compose the same track, horses and HUD.
/// </summary>
public static class RaceScenes
{
    /// <summary>The sounds every race plays.</summary>
    public static RaceSoundSet Sounds { get; } = new(
        Hoof: SoundIds.Hit, Gallop: SoundIds.Gallop,
        Beeps: new[] { SoundIds.BeepLow, SoundIds.BeepMid, SoundIds.BeepHigh },
        Shot: SoundIds.StartShot, Background: new[] { SoundIds.Crowd, SoundIds.Wind });

    public static void BuildNormal(Furlong.Engine.Engine engine) => BuildRace(engine, hurdles: false);

    public static void BuildHurdles(Furlong.Engine.Engine engine) => BuildRace(engine, hurdles: true);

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

    /// <summary>The six player horse models (one coat each; the shop's choice is switched on) and the horse chooser.</summary>
    public static void AddPlayerHorses(RaceSceneBuilder b)
    {
        for (int i = 0; i < HorseLook.PlayerCoats.Count; i++)
            b.AddPlayerHorse(HorseRig.Build(b.Engine, "PlayerRig" + i, HorseLook.Player(i)), Sounds.Hoof, Sounds.Gallop);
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

    private static void BuildRace(Furlong.Engine.Engine engine, bool hurdles)
    {
        KeepRaceType(engine, hurdles ? RaceTypes.Hurdles : RaceTypes.Ordinary);
        var b = BeginOval(engine);
        AddField(b);
        if (hurdles) AddHurdles(b);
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
    public static void AddHurdles(RaceSceneBuilder b)
    {
        if (b.Path is not TrackLayout t) return;
        var distances = HurdleLayout.For(t).Select(d => (d + b.StartDistance) % t.LapLength).ToArray();
        ObstacleBuilder.AcrossTrack(b.Engine, t, distances);
        b.AddTakeOffMarks(distances);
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
