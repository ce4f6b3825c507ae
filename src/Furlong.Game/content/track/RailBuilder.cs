using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// White running rails along a track: posts and two bars merged into one mesh, and solid colliders
/// that keep horses on the course. A straight gets one long collider; a curve is followed by chords
/// no longer than <see cref="MaxChord"/>, so the rail never bulges into the track by more than a few
/// centimetres. Colliders reach from just below the ground to <see cref="ColliderTop"/>, thick enough
/// that a horse stepping sideways at full speed is pushed back, not through, and higher than the
/// jump lifts a horse's body, so a horse jumping beside the rail is held as one running is. The
/// rail's picture stays at <see cref="RailHeight"/>.
/// </summary>
public static class RailBuilder
{
    public const float PostSpacing = 3f;
    public const float RailHeight = 1.2f;
    public const float ColliderThickness = 0.8f;
    public const float ColliderBottom = -0.2f;
    public const float ColliderTop = 5f;
    public const float MaxChord = 6f;

    /// <summary>Tag of every rail collider's object.</summary>
    public const string Tag = "rail";

    /// <summary>Adds the posts and bars of a rail at a lateral offset between two distances.</summary>
    public static void AddRailMesh(MeshBuilder mesh, ITrackPath path, float lateral, Colour colour, float from, float to)
    {
        int posts = Math.Max(1, (int)MathF.Round((to - from) / PostSpacing));
        for (int i = 0; i <= posts; i++)
        {
            float d = from + (to - from) * i / posts;
            var p = path.PointAt(d, lateral);
            mesh.AddBox(p + new Vector3(0, RailHeight * 0.5f, 0), new Vector3(0.14f, RailHeight, 0.14f), colour, path.RotationAt(d));
        }
        foreach (var (a, b) in Chords(path, lateral, from, to, 2.5f))
        {
            mesh.AddBeam(a + new Vector3(0, RailHeight - 0.06f, 0), b + new Vector3(0, RailHeight - 0.06f, 0), 0.16f, 0.12f, colour);
            mesh.AddBeam(a + new Vector3(0, RailHeight * 0.55f, 0), b + new Vector3(0, RailHeight * 0.55f, 0), 0.1f, 0.08f, colour);
        }
    }

    /// <summary>Adds the rail's colliders as children of <paramref name="parent"/>; returns how many.</summary>
    public static int AddColliders(Furlong.Engine.Engine engine, SceneObject parent, ITrackPath path, float lateral, float from, float to, string name = "rail")
    {
        int count = 0;
        foreach (var (a, b) in Chords(path, lateral, from, to, MaxChord))
        {
            var along = b - a;
            float length = along.Length();
            if (length < 1e-3f) continue;
            // Chords overlap a little so a horse cannot slip between two of them on a curve.
            SceneParts.StaticBlock(engine, name, parent, (a + b) * 0.5f, MathUtil.YawOf(along),
                new Vector3(ColliderThickness, ColliderTop - ColliderBottom, length + 0.6f), ColliderBottom, Tag);
            count++;
        }
        return count;
    }

    /// <summary>
    /// A complete rail pair object ("rails") under <paramref name="parent"/>: the inside and outside rails at
    /// ± <paramref name="lateral"/> over the whole lap, one mesh and their colliders.
    /// </summary>
    public static SceneObject BuildPair(Furlong.Engine.Engine engine, SceneObject parent, ITrackPath path, float lateral) =>
        BuildPair(engine, parent, path, lateral, Palette.Rail);

    /// <summary>A rail pair painted <paramref name="colour"/>.</summary>
    public static SceneObject BuildPair(Furlong.Engine.Engine engine, SceneObject parent, ITrackPath path, float lateral, Colour colour)
    {
        var mesh = new MeshBuilder("rails");
        AddRailMesh(mesh, path, -lateral, colour, 0, path.LapLength);
        AddRailMesh(mesh, path, lateral, colour, 0, path.LapLength);
        var rails = SceneParts.MeshObject(engine, "rails", parent, mesh);
        var colliders = engine.CreateObject("rail_colliders", rails);
        AddColliders(engine, colliders, path, -lateral, 0, path.LapLength, "rail_inside");
        AddColliders(engine, colliders, path, lateral, 0, path.LapLength, "rail_outside");
        return rails;
    }

    /// <summary>Consecutive points along the rail: one chord per straight, chords of at most <paramref name="maxChord"/> on curves.</summary>
    public static IEnumerable<(Vector3 A, Vector3 B)> Chords(ITrackPath path, float lateral, float from, float to, float maxChord)
    {
        foreach (var piece in path.Pieces)
        {
            float start = MathF.Max(piece.Start, from), end = MathF.Min(piece.End, to);
            if (end - start < 1e-3f) continue;
            int n = 1;
            if (piece.IsCurve)
            {
                // The rail's own radius: wider on the outside of the bend.
                float railRadius = MathF.Max(1f, piece.Radius + MathF.Sign(piece.Curvature) * lateral);
                float railLength = (end - start) * railRadius / piece.Radius;
                n = Math.Max(1, (int)MathF.Ceiling(railLength / maxChord));
            }
            var previous = path.PointAt(start, lateral);
            for (int i = 1; i <= n; i++)
            {
                var next = path.PointAt(start + (end - start) * i / n, lateral);
                yield return (previous, next);
                previous = next;
            }
        }
    }
}
