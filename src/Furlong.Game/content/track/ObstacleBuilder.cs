using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// Hurdles and practice jumps: white-and-red bars between posts, with a solid box collider tagged
/// "obstacle" from just below the ground to <see cref="HurdleHeight"/>. The collider is static and does
/// not block movers: a horse runs through an obstacle it fails to clear, and the hit costs it health.
/// The collider reaches below the ground so the opponents' look-ahead ray, cast at ground level, meets it.
/// The object's local X runs across the jump, its local Z the way horses take it.
/// </summary>
public static class ObstacleBuilder
{
    public const string Tag = "obstacle";
    public const float HurdleHeight = 1.2f;
    public const float HurdleDepth = 0.5f;
    public const float ColliderBottom = -0.3f;

    /// <summary>Name of the child carrying the top bar.</summary>
    public const string TopBarName = "top_bar";

    /// <summary>Height of the top bar's middle above the ground, and the bars' thickness.</summary>
    public const float TopBarHeight = HurdleHeight - 0.08f, BarThickness = 0.12f;

    /// <summary>A jump <paramref name="width"/> across, at the origin of its parent (or of the world).</summary>
    public static SceneObject Build(Furlong.Engine.Engine engine, string name, float width, SceneObject? parent = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Tag = Tag;
        var mesh = new MeshBuilder(name);
        float half = width * 0.5f;
        // Bars in alternating white and red lengths.
        int pieces = Math.Max(2, (int)MathF.Round(width / 1.2f));
        float[] heights = { 0.45f, 0.8f, TopBarHeight };
        // The top bar is an object of its own ("top_bar"), so a horse that hits the hurdle can knock it down.
        var topBar = new MeshBuilder(name + " top bar");
        for (int b = 0; b < heights.Length; b++)
            for (int i = 0; i < pieces; i++)
            {
                float x0 = -half + width * i / pieces, x1 = -half + width * (i + 1) / pieces;
                var colour = ((i + b) & 1) == 0 ? Colour.White : Palette.Red;
                (b == heights.Length - 1 ? topBar : mesh).AddBox(new Vector3((x0 + x1) * 0.5f, heights[b], 0), new Vector3(x1 - x0, BarThickness, 0.14f), colour);
            }
        SceneParts.MeshObject(engine, TopBarName, obj, topBar);
        // Posts at the ends and every few units between, and brush along the foot.
        int posts = Math.Max(1, (int)MathF.Ceiling(width / 6f));
        for (int i = 0; i <= posts; i++)
        {
            float x = -half + width * i / posts;
            bool end = i == 0 || i == posts;
            mesh.AddBox(new Vector3(x, (HurdleHeight + 0.2f) * 0.5f, 0), new Vector3(end ? 0.2f : 0.12f, HurdleHeight + 0.2f, end ? 0.2f : 0.12f),
                end ? Palette.Red : Colour.White);
        }
        mesh.AddBox(new Vector3(0, 0.18f, 0.05f), new Vector3(width, 0.36f, 0.4f), Palette.Hedge);
        obj.AttachMeshes(mesh);

        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, HurdleHeight - ColliderBottom, HurdleDepth);
        box.Centre = new Vector3(0, (HurdleHeight + ColliderBottom) * 0.5f, 0);
        box.IsStatic = true;
        return obj;
    }

    /// <summary>
    /// A jump of any kind <paramref name="width"/> across: the same collider as a hurdle (so every kind is
    /// cleared alike) under its own look, its top layer the "top_bar" a hit knocks down.
    /// </summary>
    public static SceneObject Build(Furlong.Engine.Engine engine, string name, float width, ObstacleKind kind, SceneObject? parent = null)
    {
        if (kind == ObstacleKind.Hurdle) return Build(engine, name, width, parent);
        var obj = engine.CreateObject(name, parent);
        obj.Tag = Tag;
        var mesh = new MeshBuilder(name);
        var top = new MeshBuilder(name + " top");
        float half = width * 0.5f;
        var white = Palette.Rail;
        var timber = new Colour(0.40f, 0.28f, 0.17f);
        switch (kind)
        {
            case ObstacleKind.Hedge:
            case ObstacleKind.WaterJump:
            {
                bool water = kind == ObstacleKind.WaterJump;
                float height = water ? HurdleHeight - 0.25f : HurdleHeight;
                // Packed birch: a dark core, a lighter ragged top, a white guard board at the take-off foot.
                mesh.AddBox(new Vector3(0, (height - 0.3f) * 0.5f, 0), new Vector3(width, height - 0.3f, 1.3f), Palette.Hedge);
                int tufts = Math.Max(4, (int)(width / 0.8f));
                for (int i = 0; i < tufts; i++)
                {
                    float x = -half + width * (i + 0.5f) / tufts;
                    float h = 0.22f + 0.14f * Palette.Hash01(i, name.Length);
                    top.AddBox(new Vector3(x, height - 0.3f + h * 0.5f, 0), new Vector3(width / tufts + 0.05f, h, 1.1f), Palette.Shade(new Colour(0.30f, 0.46f, 0.20f), 0.9f + 0.2f * Palette.Hash01(i, 3)));
                }
                var board = water ? new Colour(0.25f, 0.45f, 0.85f) : white;
                mesh.AddBox(new Vector3(0, 0.25f, -0.95f), new Vector3(width, 0.5f, 0.08f), board);
                for (int i = 0; i <= (int)(width / 4f); i++)
                    mesh.AddBox(new Vector3(-half + width * i / (int)(width / 4f), 0.27f, -0.9f), new Vector3(0.1f, 0.54f, 0.1f), white);
                mesh.AddBox(new Vector3(-half - 0.3f, 0.9f, 0), new Vector3(0.3f, 1.8f, 0.3f), Palette.Red);
                mesh.AddBox(new Vector3(half + 0.3f, 0.9f, 0), new Vector3(0.3f, 1.8f, 0.3f), Palette.Red);
                if (water)
                {
                    // The pool on the landing side: a stretch of water in a pale rim a jump carries the horse over.
                    mesh.AddBox(new Vector3(0, 0.015f, 3.6f), new Vector3(width + 1.2f, 0.03f, 6.6f), new Colour(0.80f, 0.78f, 0.68f));
                    mesh.AddBox(new Vector3(0, 0.03f, 3.6f), new Vector3(width, 0.03f, 6.0f), new Colour(0.20f, 0.46f, 0.80f));
                }
                break;
            }
            default:
            {
                // Post and rails: stout posts and three rails of dark timber, the top rail its own object.
                int posts = Math.Max(2, (int)MathF.Ceiling(width / 3f));
                for (int i = 0; i <= posts; i++)
                    mesh.AddBox(new Vector3(-half + width * i / posts, (HurdleHeight + 0.15f) * 0.5f, 0), new Vector3(0.22f, HurdleHeight + 0.15f, 0.22f), timber);
                mesh.AddBox(new Vector3(0, 0.4f, -0.13f), new Vector3(width, 0.16f, 0.08f), timber);
                mesh.AddBox(new Vector3(0, 0.78f, -0.13f), new Vector3(width, 0.16f, 0.08f), timber);
                top.AddBox(new Vector3(0, HurdleHeight - 0.08f, -0.13f), new Vector3(width, 0.18f, 0.1f), Palette.Shade(timber, 1.15f));
                mesh.AddBox(new Vector3(0, 0.12f, -0.5f), new Vector3(width, 0.24f, 0.3f), Palette.Hedge);
                break;
            }
        }
        SceneParts.MeshObject(engine, TopBarName, obj, top);
        obj.AttachMeshes(mesh);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, HurdleHeight - ColliderBottom, HurdleDepth);
        box.Centre = new Vector3(0, (HurdleHeight + ColliderBottom) * 0.5f, 0);
        box.IsStatic = true;
        return obj;
    }

    /// <summary>The jumps of a course across its running surface, "hurdle_0", "hurdle_1", … under one object "hurdles".</summary>
    public static SceneObject AcrossTrack(Furlong.Engine.Engine engine, RaceCourse course, SceneObject? parent = null)
    {
        var group = engine.CreateObject("hurdles", parent);
        for (int i = 0; i < course.Obstacles.Count; i++)
        {
            var o = course.Obstacles[i];
            var jump = Build(engine, $"hurdle_{i}", course.Width - 0.1f, o.Kind, group);
            jump.Transform.Position = course.PointAt(o.Distance);
            jump.Transform.Rotation = course.RotationAt(o.Distance);
        }
        return group;
    }

    /// <summary>A hurdle across the whole running surface of a track at a distance along the lap.</summary>
    public static SceneObject AcrossTrack(Furlong.Engine.Engine engine, string name, ITrackPath path, float distance, SceneObject? parent = null)
    {
        var hurdle = Build(engine, name, path.Width - 0.1f, parent);
        hurdle.Transform.Position = path.PointAt(distance);
        hurdle.Transform.Rotation = path.RotationAt(distance);
        return hurdle;
    }

    /// <summary>Hurdles named "hurdle_0", "hurdle_1", … at the given distances, under one object "hurdles".</summary>
    public static SceneObject AcrossTrack(Furlong.Engine.Engine engine, ITrackPath path, IReadOnlyList<float> distances, SceneObject? parent = null)
    {
        var group = engine.CreateObject("hurdles", parent);
        for (int i = 0; i < distances.Count; i++) AcrossTrack(engine, $"hurdle_{i}", path, distances[i], group);
        return group;
    }
}

/// <summary>Where the hurdles of the hurdles race stand on the oval.</summary>
public static class HurdleLayout
{
    /// <summary>Nothing stands in the first stretch after the start line, so the field can settle.</summary>
    public const float ClearAfterStart = 60f;

    /// <summary>
    /// Seven hurdles: two on the home straight, one at the apex of each curve and three on the back
    /// straight. None stands on the start grid or within <see cref="ClearAfterStart"/> after the line.
    /// </summary>
    public static float[] For(TrackLayout track)
    {
        float halfCurve = MathF.PI * track.Radius * 0.5f;
        float back = track.BackStraightEnd - track.BackStraightStart;
        return new[]
        {
            ClearAfterStart + 25f,
            track.HomeStraightEnd - 30f,
            track.HomeStraightEnd + halfCurve,
            track.BackStraightStart + back * 0.2f,
            track.BackStraightStart + back * 0.5f,
            track.BackStraightStart + back * 0.8f,
            track.BackStraightEnd + halfCurve,
        };
    }
}

/// <summary>The opponents' racing lines on the oval: one lateral offset each, and waypoints along it.</summary>
public static class OpponentLanes
{
    /// <summary>Waypoints lie at most this far apart, so the straight line between two stays within a lane on the curves.</summary>
    public const float MaxSpacing = 20f;

    /// <summary>The first waypoint lies this far past the start line.</summary>
    public const float FirstWaypoint = 10f;

    /// <summary>No waypoint stands this far before the start line, where the grid is.</summary>
    public const float GridClearance = 45f;

    // Lateral offset of each opponent's lane, horse 1 to 7, spread over the width with the rails 3 away.
    private static readonly float[] Lanes = { -6f, 3f, -9f, 6f, 9f, -3f, 0f };

    /// <summary>Lane offset for opponent 1 to 7 (positive to the right, toward the outside rail).</summary>
    public static float LateralOf(int horse)
    {
        if (horse < 1 || horse > 7) throw new ArgumentOutOfRangeException(nameof(horse), "opponents are horses 1 to 7");
        return Lanes[horse - 1];
    }

    /// <summary><paramref name="count"/> waypoints evenly around the lap along a lane, the first at <paramref name="first"/>.</summary>
    public static Vector3[] Waypoints(ITrackPath track, float lateral, int count, float first = FirstWaypoint)
    {
        var result = new Vector3[count];
        var distances = track.EvenDistances(count, first);
        for (int i = 0; i < count; i++) result[i] = track.PointAt(distances[i], lateral);
        return result;
    }

    /// <summary>
    /// An opponent's waypoints for a race on the oval, in racing order: from just past the start line
    /// round to the end of the second curve, at most <see cref="MaxSpacing"/> apart; none stands on the
    /// start grid, so no horse passes one of its waypoints before the race reaches it.
    /// </summary>
    public static Vector3[] ForRace(ITrackPath track, int horse)
    {
        float lateral = LateralOf(horse);
        float from = FirstWaypoint, to = track.LapLength - GridClearance;
        int count = (int)MathF.Ceiling((to - from) / MaxSpacing) + 1;
        var result = new Vector3[count];
        for (int i = 0; i < count; i++) result[i] = track.PointAt(from + (to - from) * i / (count - 1), lateral);
        return result;
    }
}
