/*
 * Turns a course description into scene objects: Build fixes the path's bounds first, then lays
 * ground, running surface, infield, rails and start line, and adds stands and scenery when the
 * options ask for them. Positions beside the course come from path distance plus a lateral offset
 * multiplied by OutsideSign, so the same code serves left-handed and right-handed loops. Helpers
 * append boxes, bands and fans to shared MeshBuilders, which become scene objects once filled. The
 * lake outline is made before the scenery because tree placement and the shore details both read
 * it; a null lake means no water.
 */
using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// Builds any <see cref="RaceCourse"/> under one root named "track", as <see cref="TrackBuilder"/> does
/// the oval (which it hands the oval to): "ground", "surface", "infield", "rails" (colliders under
/// "rails/rail_colliders"), "start_line" with its gantry, "grandstands" and "crowd" on the outside of
/// the home straight (or a camera tower where the course has no stand), and "scenery" dressed by the
/// course's theme. Nothing here knows the shape: every piece is laid along the course's path.
/// </summary>
public static class RaceCourseBuilder
{
    /// <summary>
    /// Ground layers and the start line are built whatever the options say; the two option flags
    /// checked here govern only the stands and the scenery. The returned root owns the objects made
    /// below it.
    /// </summary>
    public static SceneObject Build(Furlong.Engine.Engine engine, RaceCourse course, TrackBuildOptions? options = null, SceneObject? parent = null)
    {
        // The oval is handed over before the options get their default, so TrackBuilder receives a
        // null options argument unchanged.
        if (course.Theme is null && course.Path is TrackLayout oval) return TrackBuilder.Build(engine, oval, options, parent);
        options ??= TrackBuildOptions.Full;
        // Thrown before the root object is created, so a course without a theme leaves nothing
        // half built in the scene.
        var theme = course.Theme ?? throw new ArgumentException($"course {course.Id} has neither a theme nor the oval's own builder", nameof(course));
        var root = engine.CreateObject(TrackBuilder.RootName, parent);
        root.AddComponent<SkyPainter>().Sky = theme.Sky;
        SkyPainter.Paint(engine, theme.Sky);

        var (centre, extent) = Bounds(course);
        var grass = new MeshBuilder("ground");
        Scenery.AddGrass(grass, centre, (extent + 60f) * 2, (extent + 60f) * 2, theme.Grass, theme.GrassLight, 30f);
        SceneParts.MeshObject(engine, "ground", root, grass);

        SceneParts.MeshObject(engine, "surface", root, Surface(course, theme));
        // The offset of half the width plus 0.7 equals the lip in Surface, so infield and running
        // surface meet without a gap: a width of 30 puts both edges 15.7 from the centre line.
        // Change the two together.
        var inner = InfieldOutline(course, course.Width * 0.5f + 0.7f, TrackBuilder.InfieldHeight);
        var infield = new MeshBuilder("infield");
        infield.AddGroundPolygon(inner, theme.Infield);
        var lake = theme.Lake > 0 ? Lake(course, inner, theme.Lake) : null;
        if (lake is not null)
        {
            // A pale sandy shore round the water.
            var middle = Centroid(lake);
            // Scaling about the middle by 1.05 leaves a rim of sand outside the water. The shore
            // lies 0.004 above the infield and the water 0.008, so the three flat layers do not
            // share a plane; the height is set after scaling.
            var shore = lake.ConvertAll(p => (middle + (p - middle) * 1.05f) with { Y = TrackBuilder.InfieldHeight + 0.004f });
            infield.AddGroundFan(middle with { Y = TrackBuilder.InfieldHeight + 0.004f }, shore, new Colour(0.80f, 0.74f, 0.56f));
            // The middle is an average of points that share the water's height, so the centre of
            // this fan is already level with its rim.
            infield.AddGroundFan(middle, lake, new Colour(0.24f, 0.46f, 0.70f));
        }
        SceneParts.MeshObject(engine, "infield", root, infield);
        RailBuilder.BuildPair(engine, root, course, course.RailLateral, theme.Rails);
        TrackBuilder.BuildStartLine(engine, root, course, 0, "start_line");

        if (options.Grandstands) BuildStands(engine, root, course, theme);
        if (options.Scenery) BuildScenery(engine, root, course, theme, centre, extent, lake);
        return root;
    }

    /// <summary>The middle of the course seen from above and the half-size of a square that holds it with room for scenery.</summary>
    public static (Vector3 Centre, float Extent) Bounds(ITrackPath path)
    {
        // Starting from the opposite extremes lets the first sample replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (float d = 0; d < path.LapLength; d += 10f)
        {
            var p = path.PointAt(d);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        centre.Y = 0;
        return (centre, MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f + path.Width + 300f);
    }

    private static MeshBuilder Surface(RaceCourse course, CourseTheme theme)
    {
        // Three bands share their edges across the course. With a width of 30 they run from -15.7
        // to -13.4, on to 13.4, and on to 15.7.
        var mesh = new MeshBuilder("surface");
        float h = course.Width * 0.5f, edge = 1.6f, lip = 0.7f;
        float lap = course.LapLength;
        mesh.AddTrackBand(course, 0, lap, -h - lip, -h + edge, TrackBuilder.SurfaceHeight, theme.SurfaceEdge);
        // The shade index is the distance divided by 2.5 and truncated, so the tint changes once
        // per 2.5 units, the same figure as the band's own argument.
        mesh.AddTrackBand(course, 0, lap, -h + edge, h - edge, TrackBuilder.SurfaceHeight, theme.Surface, 2.5f,
            d => Palette.Shade(theme.Surface, 0.96f + 0.08f * Palette.Hash01((int)(d / 2.5f), 5)));
        mesh.AddTrackBand(course, 0, lap, h - edge, h + lip, TrackBuilder.SurfaceHeight, theme.SurfaceEdge);
        return mesh;
    }

    /// <summary>The inside edge of the course, <paramref name="offset"/> in from the centre line, every 4 units.</summary>
    private static List<Vector3> InfieldOutline(RaceCourse course, float offset, float height)
    {
        var outline = new List<Vector3>();
        // The count is rounded down and the lap divided evenly by it, so spacing is slightly over
        // 4 where the lap is no multiple: 1003 units give 250 points 4.012 apart. The first point
        // is not repeated at the end; users close the outline themselves.
        int count = (int)(course.LapLength / 4f);
        for (int i = 0; i < count; i++)
            outline.Add(course.PointAt(course.LapLength * i / count, -course.OutsideSign * offset) + new Vector3(0, height, 0));
        return outline;
    }

    /// <summary>
    /// Mean of the corner points, not of the area, which serves here because the outlines are
    /// sampled fairly evenly. The list must hold at least one point.
    /// </summary>
    private static Vector3 Centroid(IReadOnlyList<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Count;
    }

    // The infield's outline drawn in towards its middle, with a ragged shore.
    private static List<Vector3> Lake(RaceCourse course, List<Vector3> infield, float share)
    {
        var middle = Centroid(infield);
        var lake = new List<Vector3>();
        for (int i = 0; i < infield.Count; i += 3)
        {
            // The two sine terms keep the factor between 0.91 and 1.09, so a share of 0.5 puts the
            // shore between 0.455 and 0.545 of the way from the middle to the infield's edge.
            // Taking every third outline point spaces the corners more widely than the infield's.
            float wobble = 1f + 0.06f * MathF.Sin(i * 0.21f) + 0.03f * MathF.Sin(i * 0.57f);
            var p = middle + (infield[i] - middle) * (share * wobble);
            p.Y = TrackBuilder.InfieldHeight + 0.008f;
            lake.Add(p);
        }
        return lake;
    }

    /// <summary>
    /// Even-odd test seen from above: counts the edges crossed by a ray running from the point
    /// towards positive x. In a square from 0 to 10, the point (5, 5) crosses only the side at x =
    /// 10, one flip, so it is inside.
    /// </summary>
    private static bool Inside(IReadOnlyList<Vector3> polygon, Vector3 p)
    {
        bool inside = false;
        // Index j trails i by one and starts at the last corner, which closes the polygon.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first comparison demands ends on different sides of the ray, so the division
            // cannot meet an edge of constant z, and a corner shared by two edges is not counted
            // twice.
            if ((a.Z > p.Z) != (b.Z > p.Z) && p.X < (b.X - a.X) * (p.Z - a.Z) / (b.Z - a.Z) + a.X) inside = !inside;
        }
        return inside;
    }

    private static void BuildStands(Furlong.Engine.Engine engine, SceneObject root, RaceCourse course, CourseTheme theme)
    {
        var stands = new MeshBuilder("grandstands");
        var crowd = new MeshBuilder("crowd");
        float side = course.OutsideSign;
        float frontLateral = course.RailLateral + 9f;
        const float standLength = 64f, gap = 8f;
        const float first = -30f;
        for (int i = 0; i < theme.Stands; i++)
        {
            // Stands begin 72 units apart from 30 before the start line: -30, 42, 114. Each one is
            // laid along the direction at its own beginning, so it stays straight even if the path
            // bends.
            float d = first + i * (standLength + gap);
            var along = course.ForwardAt(d);
            var back = course.RightAt(d) * side;
            var front = course.PointAt(d, side * frontLateral);
            Scenery.AddGrandstand(stands, crowd, front, along, back, standLength, 31 + i, theme.Seats);
            for (int f = 0; f < 5; f++)
                Scenery.AddFlag(stands, front + back * 12.8f + along * (standLength * f / 4f) + new Vector3(0, 9.5f, 0), 3.5f, -along,
                    Palette.Festive[(i * 3 + f) % Palette.Festive.Length]);
        }
        if (theme.Stands > 0)
        {
            // On a right-handed course both offsets turn negative and swap order, hence the Min
            // and Max below. The apron reaches 0.4 past the stands' front line, leaving no strip
            // of grass between.
            float a = side * (course.RailLateral + 0.6f), b = side * (frontLateral + 0.4f);
            stands.AddTrackBand(course, first - 6f, first + theme.Stands * (standLength + gap), MathF.Min(a, b), MathF.Max(a, b),
                TrackBuilder.SurfaceHeight, Palette.Shade(Palette.Concrete, 1.05f), 20f);
        }
        else
        {
            // A timber camera tower where the broadcast camera stands, and a few spectators at the rail.
            var wood = new Colour(0.45f, 0.31f, 0.19f);
            // BroadcastStand is 8 above the ground, and the deck centred at 7.5 with thickness 0.3
            // has its top at 7.65, just under the camera. Moving the camera point moves the tower,
            // but the distance 40 used for its heading must be kept in step.
            var foot = course.BroadcastStand with { Y = 0 };
            var along = course.ForwardAt(40f);
            var across = course.RightAt(40f);
            for (int k = 0; k < 4; k++)
            {
                // Bit 0 of k picks the side along the course and bit 1 the side across it, so 0 to
                // 3 visit the four corners.
                var corner = foot + along * ((k & 1) == 0 ? -1.6f : 1.6f) + across * ((k & 2) == 0 ? -1.6f : 1.6f);
                stands.AddBox(corner + new Vector3(0, 3.7f, 0), new Vector3(0.3f, 7.4f, 0.3f), wood, MathUtil.Yaw(course.YawAt(40f)));
            }
            stands.AddBox(foot + new Vector3(0, 7.5f, 0), new Vector3(4f, 0.3f, 4f), Palette.Shade(wood, 1.2f), MathUtil.Yaw(course.YawAt(40f)));
            stands.AddBox(foot + new Vector3(0, 10.4f, 0), new Vector3(4.4f, 0.25f, 4.4f), Palette.Shade(wood, 0.8f), MathUtil.Yaw(course.YawAt(40f)));
            for (int s = 0; s < 40; s++)
            {
                float d = -20f + s * 2.4f;
                var p = course.PointAt(d + Palette.Hash01(s, 7), side * (course.RailLateral + 1.6f + 2.5f * Palette.Hash01(s, 8)));
                var rot = MathUtil.Yaw(course.YawAt(d));
                crowd.AddBox(p + new Vector3(0, 0.8f, 0), new Vector3(0.45f, 1.6f, 0.4f), Palette.Festive[s % Palette.Festive.Length], rot);
                crowd.AddBox(p + new Vector3(0, 1.8f, 0), new Vector3(0.3f, 0.32f, 0.3f), Palette.Skin[s % Palette.Skin.Length], rot);
            }
        }
        SceneParts.MeshObject(engine, "grandstands", root, stands);
        SceneParts.MeshObject(engine, "crowd", root, crowd);
    }

    private static void BuildScenery(Furlong.Engine.Engine engine, SceneObject root, RaceCourse course, CourseTheme theme, Vector3 centre, float extent,
        List<Vector3>? lake)
    {
        var mesh = new MeshBuilder("scenery");
        float lap = course.LapLength, side = course.OutsideSign, rail = course.RailLateral;
        // The 72 is the stand length plus gap from BuildStands and the -30 its first distance;
        // they must agree or trees will grow into the stands.
        float standsEnd = -30f + theme.Stands * 72f;

        // Trees beyond the outside rail, kept clear of the stands and of every other stretch of the course.
        float step = 100f / MathF.Max(0.1f, theme.TreesOutside);
        // A density of 5 plants at steps of 20 units. Densities below 0.1 count as 0.1, a step of
        // 1000, which keeps the division finite.
        int n = 0;
        for (float d = 0; d < lap; d += step, n++)
        {
            // The last 36 units of the lap are where the first stand's apron begins, at -36. Here
            // trees start 45 beyond the rail instead of 10.
            bool besideStands = d > lap - 36f || d < standsEnd + 6f;
            float lateral = rail + (besideStands ? 45f : 10f) + 45f * Palette.Hash01(n, 1);
            var p = course.PointAt(d + step * 0.5f * Palette.Hash01(n, 2), side * lateral);
            // The point was offset from this stretch, but OutsideBy measures from the nearest one,
            // so a tree that would land on another part of a winding course is dropped.
            if (OutsideBy(course, p) > 5f && ClearOfCamera(course, p)) Scenery.AddTree(mesh, p, n + 40 * course.Id.Length, theme.Leaves, theme.LeavesLight, theme.Conifers);
            if (Palette.Hash01(n, 3) < 0.6f)
            {
                var q = course.PointAt(d + step * 0.5f, side * (lateral + 12f + 30f * Palette.Hash01(n, 4)));
                if (OutsideBy(course, q) > 5f && ClearOfCamera(course, q)) Scenery.AddTree(mesh, q, n + 700, theme.Leaves, theme.LeavesLight, theme.Conifers);
            }
        }
        // Trees in the infield, well inside the inside rail and off the lake.
        int planted = 0;
        // Random tries in a square, capped at 30 per wanted tree, so a cramped infield ends with
        // fewer trees instead of looping on.
        for (int i = 0; i < theme.TreesInside * 30 && planted < theme.TreesInside; i++)
        {
            var p = centre + new Vector3((Palette.Hash01(i, 21) * 2 - 1) * extent, 0, (Palette.Hash01(i, 22) * 2 - 1) * extent);
            if (OutsideBy(course, p) > -(rail + 8f) || !ClearOfCamera(course, p)) continue;
            if (lake is not null && Inside(lake, p)) continue;
            // Pulling the point 15% towards the middle before testing rejects trees within about
            // 1.18 times the lake's outline, which covers the sand at 1.05 too.
            if (lake is not null && Inside(lake, Centroid(lake) + (p - Centroid(lake)) * 0.85f)) continue;
            Scenery.AddTree(mesh, p, 900 + i, theme.Leaves, theme.LeavesLight, theme.Conifers);
            planted++;
        }
        // Red-and-white distance poles on the inside rail every 200 units.
        for (float d = 200f; d < lap; d += 200f)
        {
            var p = course.PointAt(d, -side * (rail + 0.4f));
            // Five half-unit sections make a pole 2.5 high; only the topmost needs a cap, as the
            // others' ends are hidden.
            for (int k = 0; k < 5; k++)
                mesh.AddCylinder(p + new Vector3(0, k * 0.5f, 0), p + new Vector3(0, (k + 1) * 0.5f, 0), 0.1f, 6, (k & 1) == 0 ? Palette.Red : Colour.White, caps: k == 4);
        }
        // Flags on the outside of every bend.
        int flag = 0;
        foreach (var piece in course.Pieces)
        {
            if (!piece.IsCurve) continue;
            int count = Math.Max(2, (int)(piece.Length / 40f));
            for (int i = 0; i < count; i++, flag++)
            {
                float d = piece.Start + piece.Length * (i + 0.5f) / count;
                // The side comes from this bend's own curvature, not OutsideSign, since a loop may
                // also bend against its general direction. Positive curvature turns left, so its
                // outside is at positive lateral.
                var p = course.PointAt(d, MathF.Sign(piece.Curvature) * (rail + 6f));
                Scenery.AddFlag(mesh, p, 6f, Vector3.Normalize(new Vector3(1, 0, 0.4f)), Palette.Festive[flag % Palette.Festive.Length]);
            }
        }
        if (lake is not null) AddShore(mesh, course, lake);
        if (theme.Walls) AddFarm(mesh, course);
        if (theme.Conifers >= 1f) AddLogs(mesh, course);
        Scenery.AddHills(mesh, centre, extent * 0.9f, 24, theme.Hills);
        SceneParts.MeshObject(engine, "scenery", root, mesh);
    }

    /// <summary>Trees keep this far from the broadcast camera, whose view across the infield they would block.</summary>
    private const float CameraClearance = 150f;

    private static bool ClearOfCamera(RaceCourse course, Vector3 p)
    {
        // Compares squared distances seen from above; the camera's height plays no part.
        var stand = course.BroadcastStand;
        float dx = p.X - stand.X, dz = p.Z - stand.Z;
        return dx * dx + dz * dz > CameraClearance * CameraClearance;
    }

    /// <summary>How far a point lies outside the course's outside rail line (negative inside, on the infield side).</summary>
    private static float OutsideBy(RaceCourse course, Vector3 p)
    {
        // With the rail at 16 on a right-handed course, a lateral of -20 gives 20 - 16 = 4, while
        // the centre line gives -16.
        var at = course.DistanceOf(p);
        return at.Lateral * course.OutsideSign - course.RailLateral;
    }

    // Reeds round the lake's shore, a boathouse and a jetty.
    private static void AddShore(MeshBuilder mesh, RaceCourse course, List<Vector3> lake)
    {
        var reed = new Colour(0.55f, 0.58f, 0.25f);
        var middle = Centroid(lake);
        for (int i = 0; i < lake.Count; i++)
        {
            if (Palette.Hash01(i, 61) < 0.45f) continue;
            var shore = lake[i] with { Y = 0 };
            // Both points are flattened first, so the direction is level and the reeds step
            // outward at 0.6, 1.5 and 2.4 from the water's edge.
            var outward = Vector3.Normalize(shore - middle with { Y = 0 });
            for (int k = 0; k < 3; k++)
            {
                var p = shore + outward * (0.6f + k * 0.9f) + new Vector3(Palette.Hash01(i, k) - 0.5f, 0, Palette.Hash01(k, i) - 0.5f);
                mesh.AddCone(p, p + new Vector3(0, 1.2f + 0.8f * Palette.Hash01(i + k, 62), 0), 0.25f, 4, Palette.Shade(reed, 0.9f + 0.2f * Palette.Hash01(i, k + 5)));
            }
        }
        // The boathouse on the shore nearest the start, and its jetty out over the water.
        var near = lake[0];
        float best = float.MaxValue;
        var start = course.PointAt(60f);
        foreach (var p in lake)
        {
            float d = Vector3.DistanceSquared(p, start);
            if (d < best) { best = d; near = p; }
        }
        var into = Vector3.Normalize((middle - near) with { Y = 0 });
        var yaw = MathUtil.LookRotation(into, Vector3.UnitY);
        // The house is 6 deep and centred 6 behind the shore point, so its front stands 3 back
        // from the water. The jetty, 12 long and centred 5 the other way, starts 1 on land and
        // reaches 11 out.
        var house = near with { Y = 0 } - into * 6f;
        mesh.AddBox(house + new Vector3(0, 1.6f, 0), new Vector3(7f, 3.2f, 6f), new Colour(0.62f, 0.22f, 0.16f), yaw);
        mesh.AddBox(house + new Vector3(0, 3.6f, 0), new Vector3(7.8f, 0.5f, 6.8f), new Colour(0.25f, 0.25f, 0.28f), yaw);
        mesh.AddBox(house + new Vector3(0, 4.2f, 0), new Vector3(5.5f, 0.8f, 5.2f), new Colour(0.25f, 0.25f, 0.28f), yaw);
        mesh.AddBox(near with { Y = 0.25f } + into * 5f, new Vector3(1.8f, 0.12f, 12f), new Colour(0.55f, 0.42f, 0.28f), yaw);
    }

    // Dry-stone walls running out across the fields, and a red barn beyond the far side.
    private static void AddFarm(MeshBuilder mesh, RaceCourse course)
    {
        var stone = new Colour(0.62f, 0.60f, 0.55f);
        float side = course.OutsideSign;
        int walls = (int)(course.LapLength / 120f);
        for (int w = 0; w < walls; w++)
        {
            float d = course.LapLength * (w + 0.3f * Palette.Hash01(w, 71)) / walls;
            if (d < 120f || d > course.LapLength - 50f) continue;
            var from = course.PointAt(d, side * (course.RailLateral + 18f));
            var dir = Vector3.Normalize(course.RightAt(d) * side + course.ForwardAt(d) * (Palette.Hash01(w, 72) - 0.5f));
            var last = from;
            for (int k = 1; k <= 14; k++)
            {
                // Measured from the wall's origin, not from the last joint, so the sideways jitter
                // does not build up over the 14 sections.
                var next = from + dir * (k * 9f) + new Vector3(0, 0, (Palette.Hash01(w, k) - 0.5f) * 1.5f);
                // Ends the wall here before it comes within 12 of the outside rail of any stretch.
                if (OutsideBy(course, next) < 12f) break;
                var mid = (last + next) * 0.5f;
                // The extra 0.3 of length makes neighbouring sections overlap, closing the joints
                // where the wall changes direction.
                mesh.AddBox(mid + new Vector3(0, 0.5f, 0), new Vector3(0.9f, 1.0f + 0.15f * Palette.Hash01(w, k + 20), Vector3.Distance(last, next) + 0.3f),
                    Palette.Shade(stone, 0.9f + 0.2f * Palette.Hash01(k, w)), MathUtil.LookRotation(next - last, Vector3.UnitY));
                last = next;
            }
        }
        var barn = course.PointAt(course.LapLength * 0.45f, side * (course.RailLateral + 70f));
        var face = MathUtil.Yaw(course.YawAt(course.LapLength * 0.45f));
        mesh.AddBox(barn + new Vector3(0, 3f, 0), new Vector3(10f, 6f, 18f), new Colour(0.66f, 0.16f, 0.12f), face);
        mesh.AddBox(barn + new Vector3(0, 6.6f, 0), new Vector3(11f, 1.2f, 19f), new Colour(0.30f, 0.30f, 0.32f), face);
        mesh.AddBox(barn + new Vector3(0, 7.6f, 0), new Vector3(6f, 1.0f, 19f), new Colour(0.30f, 0.30f, 0.32f), face);
    }

    // Felled logs stacked at the forest's edge beside the outside rail.
    private static void AddLogs(MeshBuilder mesh, RaceCourse course)
    {
        var bark = new Colour(0.42f, 0.30f, 0.20f);
        for (int s = 0; s < 6; s++)
        {
            float d = course.LapLength * (s + 0.5f) / 6f;
            var at = course.PointAt(d, course.OutsideSign * (course.RailLateral + 7f));
            // The spot is 7 beyond this stretch's rail, so a smaller result means another stretch
            // lies nearer; the stack is then left out.
            if (OutsideBy(course, at) < 4f) continue;
            var along = course.ForwardAt(d);
            for (int k = 0; k < 3; k++)
            {
                // Logs rise by 0.55 with a radius of 0.32, so they touch, and the lowest clears
                // the ground by 0.03.
                var c = at + new Vector3(0, 0.35f + k * 0.55f, 0) + course.RightAt(d) * ((k - 1) * 0.3f);
                mesh.AddCylinder(c - along * 2.5f, c + along * 2.5f, 0.32f, 8, Palette.Shade(bark, 0.9f + 0.1f * k));
            }
        }
    }
}
