using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>What to build around the oval besides the running surface and the rails.</summary>
public sealed record TrackBuildOptions
{
    public bool Grandstands { get; init; } = true;
    public bool Scenery { get; init; } = true;

    public static TrackBuildOptions Full { get; } = new();

    /// <summary>Ground, surface, infield, rails and start line only (quick to build, for tests).</summary>
    public static TrackBuildOptions Bare { get; } = new() { Grandstands = false, Scenery = false };
}

/// <summary>
/// Builds the oval racecourse of a <see cref="TrackLayout"/> as a handful of objects under one root
/// named "track": "ground" (grass), "surface" (the dirt), "infield", "rails" (posts and bars in one
/// mesh, with the solid colliders under "rails/rail_colliders"), "start_line" (the white line across
/// the track at distance 0 and the gantry over it), "grandstands" and "crowd" beside the home
/// straight, and "scenery" (trees, flags, distance poles, hills). The root also carries a
/// <see cref="SkyPainter"/>, so the scene's cameras clear to the sky.
/// </summary>
public static class TrackBuilder
{
    public const string RootName = "track";

    /// <summary>Heights above the grass that keep the layers of ground paint apart.</summary>
    public const float InfieldHeight = 0.01f, SurfaceHeight = 0.02f, MarkingHeight = 0.035f;

    public static SceneObject Build(Furlong.Engine.Engine engine, TrackLayout layout, TrackBuildOptions? options = null, SceneObject? parent = null)
    {
        options ??= TrackBuildOptions.Full;
        var root = engine.CreateObject(RootName, parent);
        root.AddComponent<SkyPainter>();
        SkyPainter.Paint(engine, Palette.Sky);

        float halfX = layout.Radius + layout.Width + 300f;
        float halfZ = layout.StraightLength * 0.5f + layout.Radius + layout.Width + 300f;
        float extent = Math.Max(halfX, halfZ);
        var grass = new MeshBuilder("ground");
        Scenery.AddGrass(grass, Vector3.Zero, (extent + 60f) * 2, (extent + 60f) * 2, 30f);
        SceneParts.MeshObject(engine, "ground", root, grass);

        SceneParts.MeshObject(engine, "surface", root, Surface(layout, layout.Width));
        SceneParts.MeshObject(engine, "infield", root, InfieldMesh(layout));
        RailBuilder.BuildPair(engine, root, layout, layout.RailLateral);
        BuildStartLine(engine, root, layout, 0, "start_line");

        if (options.Grandstands) BuildGrandstands(engine, root, layout);
        if (options.Scenery) BuildScenery(engine, root, layout, extent);
        return root;
    }

    /// <summary>The dirt running surface of any track: darker, harrowed edges by the rails and a lighter middle.</summary>
    public static MeshBuilder Surface(ITrackPath path, float width)
    {
        var mesh = new MeshBuilder("surface");
        float h = width * 0.5f, edge = 1.6f, lip = 0.7f;
        float lap = path.LapLength;
        mesh.AddTrackBand(path, 0, lap, -h - lip, -h + edge, SurfaceHeight, Palette.DirtDark);
        mesh.AddTrackBand(path, 0, lap, -h + edge, h - edge, SurfaceHeight, Palette.Dirt, 2.5f,
            d => Palette.Shade(Palette.Dirt, 0.96f + 0.08f * Palette.Hash01((int)(d / 2.5f), 5)));
        mesh.AddTrackBand(path, 0, lap, h - edge, h + lip, SurfaceHeight, Palette.DirtDark);
        return mesh;
    }

    /// <summary>
    /// The white line across the track at <paramref name="distance"/> with a gantry over it. The line is
    /// unlit paint ("<paramref name="name"/>"); the gantry its child "gantry".
    /// </summary>
    public static SceneObject BuildStartLine(Furlong.Engine.Engine engine, SceneObject parent, ITrackPath path, float distance, string name)
    {
        var paint = new MeshBuilder(name);
        float h = path.Width * 0.5f;
        paint.AddTrackBand(path, distance - 0.3f, distance + 0.3f, -h, h, MarkingHeight, Palette.Marking, 1f);
        var line = SceneParts.MeshObject(engine, name, parent, paint, unlit: true);

        var gantry = new MeshBuilder("gantry");
        var rot = path.RotationAt(distance);
        var left = path.PointAt(distance, -h - 2f);
        var right = path.PointAt(distance, h + 2f);
        const float top = 7f;
        gantry.AddCylinder(left, left + new Vector3(0, top, 0), 0.25f, 8, Palette.Rail);
        gantry.AddCylinder(right, right + new Vector3(0, top, 0), 0.25f, 8, Palette.Rail);
        // A chequered banner across the top.
        const int squares = 24;
        for (int i = 0; i < squares; i++)
            for (int row = 0; row < 2; row++)
            {
                var a = Vector3.Lerp(left, right, (i + 0.5f) / squares) + new Vector3(0, top - 0.4f - row * 0.8f, 0);
                var colour = ((i + row) & 1) == 0 ? Colour.White : new Colour(0.08f, 0.08f, 0.08f);
                gantry.AddBox(a, new Vector3(Vector3.Distance(left, right) / squares, 0.8f, 0.15f), colour, Quaternion.Normalize(rot * MathUtil.Yaw(90)));
            }
        // The winning post: red and white bands beside the outside rail.
        var post = path.PointAt(distance, h + 1.2f);
        for (int k = 0; k < 6; k++)
            gantry.AddCylinder(post + new Vector3(0, k * 0.5f, 0), post + new Vector3(0, (k + 1) * 0.5f, 0), 0.12f, 8, (k & 1) == 0 ? Palette.Red : Colour.White, caps: k == 5);
        gantry.AddDisc(post + new Vector3(0, 3.4f, 0), path.ForwardAt(distance), 0.5f, 12, Palette.Red);
        gantry.AddDisc(post + new Vector3(0, 3.4f, 0), -path.ForwardAt(distance), 0.5f, 12, Palette.Red);
        SceneParts.MeshObject(engine, "gantry", line, gantry);
        return line;
    }

    private static MeshBuilder InfieldMesh(TrackLayout layout)
    {
        var mesh = new MeshBuilder("infield");
        float inner = layout.Width * 0.5f + 0.7f;
        var outline = new List<Vector3>();
        int count = (int)(layout.LapLength / 4f);
        for (int i = 0; i < count; i++)
            outline.Add(layout.PointAt(layout.LapLength * i / count, -inner) + new Vector3(0, InfieldHeight, 0));
        mesh.AddGroundFan(new Vector3(0, InfieldHeight, 0), outline, Palette.Infield);
        // Mown bands across the infield's straight part, and a pond.
        float w = layout.Radius - inner - 4f;
        float half = layout.StraightLength * 0.5f;
        for (int i = 0; i < 10; i++)
        {
            if ((i & 1) == 1) continue;
            float z0 = -half + layout.StraightLength * i / 10f, z1 = -half + layout.StraightLength * (i + 1) / 10f;
            float y = InfieldHeight + 0.004f;
            mesh.AddQuad(new Vector3(-w, y, z0), new Vector3(-w, y, z1), new Vector3(w, y, z1), new Vector3(w, y, z0), Palette.InfieldStripe);
        }
        var pond = new List<Vector3>();
        for (int i = 0; i < 24; i++)
        {
            float a = MathF.Tau * i / 24;
            pond.Add(new Vector3(MathF.Sin(a) * 22f, InfieldHeight + 0.008f, 30f + MathF.Cos(a) * 34f));
        }
        mesh.AddGroundFan(new Vector3(0, InfieldHeight + 0.008f, 30f), pond, Palette.Water);
        return mesh;
    }

    private static void BuildGrandstands(Furlong.Engine.Engine engine, SceneObject root, TrackLayout layout)
    {
        var stands = new MeshBuilder("grandstands");
        var crowd = new MeshBuilder("crowd");
        var along = layout.ForwardAt(0);
        var back = layout.RightAt(0);
        float frontLateral = layout.RailLateral + 9f;
        const float standLength = 64f, gap = 8f;
        float first = -layout.StartIntoHomeStraight + 8f;
        for (int i = 0; i < 3; i++)
        {
            float d = first + i * (standLength + gap);
            var front = layout.PointAt(d, frontLateral);
            Scenery.AddGrandstand(stands, crowd, front, along, back, standLength, 17 + i);
            for (int f = 0; f < 5; f++)
            {
                var roofTop = front + back * 12.8f + along * (standLength * f / 4f) + new Vector3(0, 9.5f, 0);
                Scenery.AddFlag(stands, roofTop, 3.5f, -along, Palette.Festive[(i * 5 + f) % Palette.Festive.Length]);
            }
        }
        // A paved apron between the outside rail and the stands.
        stands.AddTrackBand(layout, -layout.StartIntoHomeStraight, layout.HomeStraightEnd, layout.RailLateral + 0.6f, frontLateral + 0.4f,
            SurfaceHeight, Palette.Shade(Palette.Concrete, 1.05f), 20f);
        SceneParts.MeshObject(engine, "grandstands", root, stands);
        SceneParts.MeshObject(engine, "crowd", root, crowd);
    }

    private static void BuildScenery(Furlong.Engine.Engine engine, SceneObject root, TrackLayout layout, float extent)
    {
        var mesh = new MeshBuilder("scenery");
        float lap = layout.LapLength;
        // Trees beyond the outside rail, away from the stands.
        int n = 0;
        for (float d = 0; d < lap; d += 22f, n++)
        {
            bool besideStands = d > lap - layout.StartIntoHomeStraight || d < layout.HomeStraightEnd - 10f;
            float lateral = layout.RailLateral + (besideStands ? 45f : 14f) + 40f * Palette.Hash01(n, 1);
            Scenery.AddTree(mesh, layout.PointAt(d + 10f * Palette.Hash01(n, 2), lateral), n);
            if (Palette.Hash01(n, 3) < 0.5f)
                Scenery.AddTree(mesh, layout.PointAt(d + 11f, lateral + 12f + 20f * Palette.Hash01(n, 4)), n + 500);
        }
        // Trees in the infield, clear of the pond and well inside the inside rail.
        float inner = layout.Radius - layout.Width * 0.5f - 12f;
        for (int i = 0; i < 26; i++)
        {
            var p = new Vector3((Palette.Hash01(i, 21) * 2 - 1) * inner, 0, (Palette.Hash01(i, 22) * 2 - 1) * (layout.StraightLength * 0.5f + inner * 0.5f));
            if (MathF.Abs(p.X) < 30f && MathF.Abs(p.Z - 30f) < 42f) continue;
            if (!InsideInfield(layout, p, 10f)) continue;
            Scenery.AddTree(mesh, p, 900 + i);
        }
        // Red-and-white distance poles on the inside rail every 200 units.
        for (float d = 200f; d < lap; d += 200f)
        {
            var p = layout.PointAt(d, -layout.RailLateral - 0.4f);
            for (int k = 0; k < 5; k++)
                mesh.AddCylinder(p + new Vector3(0, k * 0.5f, 0), p + new Vector3(0, (k + 1) * 0.5f, 0), 0.1f, 6, (k & 1) == 0 ? Palette.Red : Colour.White, caps: k == 4);
        }
        // Flags around the bends.
        for (int i = 0; i < 12; i++)
        {
            float d = layout.HomeStraightEnd + (i < 6 ? 0 : layout.BackStraightEnd - layout.HomeStraightEnd) + (i % 6 + 0.5f) * MathF.PI * layout.Radius / 6f;
            Scenery.AddFlag(mesh, layout.PointAt(d, layout.RailLateral + 6f), 6f, Vector3.Normalize(new Vector3(1, 0, 0.4f)), Palette.Festive[i % Palette.Festive.Length]);
        }
        Scenery.AddHills(mesh, Vector3.Zero, extent * 0.9f, 22);
        SceneParts.MeshObject(engine, "scenery", root, mesh);
    }

    private static bool InsideInfield(TrackLayout layout, Vector3 p, float margin)
    {
        var pos = layout.DistanceOf(p);
        return pos.Lateral < -(layout.RailLateral + margin);
    }
}
