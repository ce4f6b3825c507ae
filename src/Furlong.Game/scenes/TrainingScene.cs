using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// "game_training": the open practice field. No countdown: the horse may go one second after the
/// scene. A timed run from a start line north through the jumps on its line to a finish line well
/// short of the fence, with take-off marks, a coaching line and the best time; a few more jumps to
/// practise on, two horses cantering round their own loops, the player's chosen horse, the start
/// gun, crowd and wind, the cameras and the pause button. There are no standings or laps and no
/// results panel: the horse stands after the finish until run is pressed again, and losing all
/// health starts the field afresh.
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
        b.AddTrainingRun(field);
        // The field is open ground, not a course: steering is free and a fence turns the horse along itself.
        foreach (var horse in b.PlayerHorses)
            if (horse.Object.GetComponent<CourseHeading>() is { } heading) heading.path = null;
        b.AddPauseMenu();
        b.Complete();
    }
}
