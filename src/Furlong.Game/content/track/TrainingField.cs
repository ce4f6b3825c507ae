using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>A practice jump on the training field.</summary>
/// <param name="Position">Centre of the jump on the ground.</param>
/// <param name="Yaw">Heading a horse takes it in, in degrees.</param>
/// <param name="Width">Width across.</param>
public readonly record struct ObstacleSpot(Vector3 Position, float Yaw, float Width);

/// <summary>
/// The open practice field: flat grass inside a square fence centred on the world origin, a few
/// practice jumps in the middle and two roaming loops for the horses that canter round by themselves.
/// The player starts in the south, facing north (+Z). Loop 0 runs anticlockwise in the west half,
/// loop 1 clockwise in the east half; both keep well clear of the jumps and the fence.
/// </summary>
public sealed class TrainingField
{
    public static TrainingField Standard { get; } = new();

    /// <summary>Half the side of the fenced square.</summary>
    public float HalfSize { get; } = 120f;

    public Vector3 PlayerStart { get; } = new(0, 0, -95);
    public float PlayerYaw { get; } = 0f;

    public IReadOnlyList<ObstacleSpot> Obstacles { get; } = new ObstacleSpot[]
    {
        new(new Vector3(0, 0, -55), 0, 10),
        new(new Vector3(0, 0, 5), 0, 10),
        new(new Vector3(-10, 0, 65), 90, 8),
        new(new Vector3(45, 0, -70), 90, 8),
        new(new Vector3(-60, 0, 75), 45, 8),
        new(new Vector3(0, 0, 38), 0, 10),
    };

    /// <summary>
    /// The timed practice run: from its start line straight north through the jumps that stand on the
    /// line x = 0 to its finish line, which lies far enough short of the north fence for the horse to
    /// run out and stop in the open.
    /// </summary>
    public StraightStrip Run { get; } = new(RunLength, RunWidth, startZ: -78f);

    /// <summary>The run's length and width; its start lies far enough ahead of the horse's place that standing at the start crosses nothing.</summary>
    public const float RunLength = 138f, RunWidth = 12f;

    /// <summary>The jumps of the practice run, as distances from its start line, in running order.</summary>
    public float[] RunJumps() =>
        Obstacles.Where(o => o.Yaw == 0 && o.Position.X == 0).Select(o => Run.DistanceOf(o.Position).Distance)
            .Where(d => d > 0 && d < RunLength).Order().ToArray();

    /// <summary>
    /// The two loops of waypoints, each closed (the last leads back to the first). A roaming horse
    /// moves on to its next post at most once every 0.8 s, and the fastest covers about 24 units in
    /// that time, so the posts stand more than that apart: otherwise such a horse falls behind its
    /// own posts until it reaches one before it may move on, and circles it.
    /// </summary>
    public IReadOnlyList<Vector3[]> Loops { get; } = new[]
    {
        Ellipse(new Vector3(-62, 0, -25), 32, 42, 8, anticlockwise: true),
        Ellipse(new Vector3(62, 0, 28), 34, 40, 8, anticlockwise: false),
    };

    /// <summary>The least distance between two neighbouring posts of a loop.</summary>
    public const float MinPostSpacing = 25f;

    /// <summary>A start spot and heading on a loop for a roaming horse: at waypoint <paramref name="index"/> facing the next one.</summary>
    public (Vector3 Position, float Yaw) LoopStart(int loop, int index = 0)
    {
        var points = Loops[loop];
        var here = points[index % points.Length];
        var next = points[(index + 1) % points.Length];
        return (here, MathUtil.YawOf(next - here));
    }

    private static Vector3[] Ellipse(Vector3 centre, float rx, float rz, int count, bool anticlockwise)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count * (anticlockwise ? 1 : -1);
            points[i] = centre + new Vector3(MathF.Cos(a) * rx, 0, MathF.Sin(a) * rz);
        }
        return points;
    }
}

/// <summary>
/// Builds the training field under a root "training_field": "ground", "fence" (posts and rails in one
/// mesh, solid colliders under "fence/fence_colliders"), the jumps "obstacle_0" … (tagged "obstacle")
/// under "obstacles", and some trees outside the fence. The root carries a <see cref="SkyPainter"/>.
/// </summary>
public static class TrainingFieldBuilder
{
    public const string RootName = "training_field";

    public static SceneObject Build(Furlong.Engine.Engine engine, TrainingField field, SceneObject? parent = null)
    {
        var root = engine.CreateObject(RootName, parent);
        root.AddComponent<SkyPainter>();
        SkyPainter.Paint(engine, Palette.Sky);

        var ground = new MeshBuilder("ground");
        Scenery.AddGrass(ground, Vector3.Zero, field.HalfSize * 2 + 500f, field.HalfSize * 2 + 500f, 20f);
        SceneParts.MeshObject(engine, "ground", root, ground);

        var fenceLine = FenceLine(field);
        var fenceMesh = new MeshBuilder("fence");
        RailBuilder.AddRailMesh(fenceMesh, fenceLine, 0, Palette.Rail, 0, fenceLine.LapLength);
        var fence = SceneParts.MeshObject(engine, "fence", root, fenceMesh);
        RailBuilder.AddColliders(engine, engine.CreateObject("fence_colliders", fence), fenceLine, 0, 0, fenceLine.LapLength, "fence");

        var obstacles = engine.CreateObject("obstacles", root);
        for (int i = 0; i < field.Obstacles.Count; i++)
        {
            var spot = field.Obstacles[i];
            var jump = ObstacleBuilder.Build(engine, $"obstacle_{i}", spot.Width, obstacles);
            jump.Transform.Position = spot.Position;
            jump.Transform.Rotation = MathUtil.Yaw(spot.Yaw);
        }

        var scenery = new MeshBuilder("scenery");
        for (int i = 0; i < 40; i++)
        {
            float d = fenceLine.LapLength * (i + Palette.Hash01(i, 61) * 0.6f) / 40f;
            Scenery.AddTree(scenery, fenceLine.PointAt(d, 12f + 30f * Palette.Hash01(i, 62)), 300 + i);
        }
        for (int i = 0; i < 8; i++)
            Scenery.AddFlag(scenery, fenceLine.PointAt(fenceLine.LapLength * i / 8f, 2f), 5f, Vector3.Normalize(new Vector3(1, 0, 0.3f)), Palette.Festive[i]);
        Scenery.AddHills(scenery, Vector3.Zero, field.HalfSize + 230f, 18);
        SceneParts.MeshObject(engine, "scenery", root, scenery);
        return root;
    }

    /// <summary>
    /// Posts for the roaming horses' waypoints, named "<paramref name="name"/>_0", … under one object.
    /// Each has a small solid (not blocking) collider reaching below the ground, so a horse's look-ahead
    /// ray meets the post it is heading for.
    /// </summary>
    public static SceneObject BuildWaypointPosts(Furlong.Engine.Engine engine, IReadOnlyList<Vector3> points, string name, SceneObject? parent = null)
    {
        var group = engine.CreateObject(name, parent);
        var mesh = new MeshBuilder("waypoint_post");
        mesh.AddCone(Vector3.Zero, new Vector3(0, 1.2f, 0), 0.4f, 8, new Colour(0.98f, 0.55f, 0.1f));
        mesh.AddCylinder(new Vector3(0, 0.45f, 0), new Vector3(0, 0.65f, 0), 0.3f, 8, Colour.White, caps: false);
        var shared = mesh.Build();
        for (int i = 0; i < points.Count; i++)
        {
            var post = SceneParts.Child(engine, $"{name}_{i}", group, points[i]);
            post.AddComponent<MeshRenderer>().Mesh = shared;
            var box = post.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1.8f, 1f);
            box.Centre = new Vector3(0, 0.5f, 0);
            box.IsStatic = true;
        }
        return group;
    }

    /// <summary>The fence as a path: a square with rounded corners around the field.</summary>
    public static LoopPath FenceLine(TrainingField field)
    {
        float h = field.HalfSize;
        var corners = new Vector2[] { new(h, -h), new(h, h), new(-h, h), new(-h, -h) };
        return new LoopPath(corners, new[] { 15f, 15f, 15f, 15f }, 1f, h);
    }
}
