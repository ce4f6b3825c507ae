using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// "game_training": the open practice field. No countdown: the run starts one second after the
/// scene. A few jumps to practise on, two horses cantering round their own loops, the player's
/// chosen horse, the start gun, crowd and wind, the cameras and the pause button. There are no
/// standings, laps or finish line, and no results panel: a practice run ends only by leaving it,
/// and losing all health starts the field afresh.
/// </summary>
public static class TrainingScene
{
    /// <summary>Names of the roaming horses' root objects, one per loop of the field.</summary>
    public const string RoamerNamePrefix = "Roamer";

    public static void Build(Furlong.Engine.Engine engine)
    {
        // However the field is entered it is a training run: mouse control, a fresh start on death, no laps.
        RaceScenes.KeepRaceType(engine, RaceTypes.Training);

        ChannelObjects.AddServices(engine);
        var field = TrainingField.Standard;
        var root = TrainingFieldBuilder.Build(engine, field);
        var b = RaceScenes.BeginAlone(engine, TrainingFieldBuilder.FenceLine(field), field.PlayerStart, field.PlayerYaw);

        for (int loop = 0; loop < field.Loops.Count; loop++)
        {
            var posts = TrainingFieldBuilder.BuildWaypointPosts(engine, field.Loops[loop], "loop" + loop, root);
            var waypoints = posts.Transform.Children.ToList();
            var (position, yaw) = field.LoopStart(loop);
            var rig = HorseRig.Build(engine, RoamerNamePrefix + "Rig" + loop, HorseLook.Opponent(loop + 1));
            // Each starts on its loop's first post and heads for the second.
            b.AddRoamingHorse(RoamerNamePrefix + loop, rig, waypoints, position, yaw).WPindexPointer = 1;
        }

        b.AddStartGun(RaceScenes.Sounds);
        b.AddSceneryAnimations(b.Roamers.Select(a => a.Animation).OfType<ClipAnimation>());
        // The broadcast view watches from a stand outside the south-west corner of the fence.
        RaceScenes.AddCameras(b, new Vector3(-field.HalfSize * 0.55f, 16f, -field.HalfSize - 14f));
        b.AddTrainingStart();
        b.AddPauseMenu();
        b.Complete();
    }
}
