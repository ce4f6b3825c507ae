using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// Builds the time-trial courses. <see cref="BuildAll"/> makes one root "time_trial_courses" with the
/// shared "ground" and one child per course, "course_0" … "course_4", of which the caller keeps one
/// active (see <see cref="ShowOnly"/>). Each course holds "surface", "rails" (mesh; colliders under
/// "rails/rail_colliders"), "start_gate" at the shared gate (distance 0), "finish_line" (white line
/// and gantry at <see cref="TimeTrialCourse.FinishDistance"/>) and "scenery".
/// </summary>
public static class CourseBuilder
{
    public const string RootName = "time_trial_courses";

    public static SceneObject BuildAll(Furlong.Engine.Engine engine, SceneObject? parent = null)
    {
        var root = engine.CreateObject(RootName, parent);
        root.AddComponent<SkyPainter>();
        SkyPainter.Paint(engine, Palette.Sky);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var course in TimeTrialCourses.Courses)
            for (float d = 0; d < course.LapLength; d += 10f)
            {
                var p = course.PointAt(d);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        var centre = (min + max) * 0.5f;
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f + 250f;
        var ground = new MeshBuilder("ground");
        Scenery.AddGrass(ground, centre, extent * 2, extent * 2, 30f);
        Scenery.AddHills(ground, centre, extent * 0.92f, 20);
        SceneParts.MeshObject(engine, "ground", root, ground);

        foreach (var course in TimeTrialCourses.Courses) Build(engine, course, root);
        return root;
    }

    /// <summary>One course under <paramref name="parent"/>, named "course_N".</summary>
    public static SceneObject Build(Furlong.Engine.Engine engine, TimeTrialCourse course, SceneObject? parent = null)
    {
        var root = engine.CreateObject(NameOf(course.Index), parent);
        SceneParts.MeshObject(engine, "surface", root, TrackBuilder.Surface(course, course.Width));
        RailBuilder.BuildPair(engine, root, course, course.RailLateral);
        BuildGate(engine, root, course);
        TrackBuilder.BuildStartLine(engine, root, course, course.FinishDistance, "finish_line");

        var scenery = new MeshBuilder("scenery");
        int n = 0;
        for (float d = 5f; d < course.LapLength; d += 18f, n++)
        {
            float side = Palette.Hash01(n, course.Index) < 0.5f ? -1f : 1f;
            var p = course.PointAt(d, side * (course.RailLateral + 6f + 26f * Palette.Hash01(n, 70 + course.Index)));
            // A tree may not stand on another stretch of the same course.
            if (MathF.Abs(course.DistanceOf(p).Lateral) < course.RailLateral + 4f) continue;
            Scenery.AddTree(scenery, p, course.Index * 1000 + n);
        }
        for (int i = 0; i < 6; i++)
            Scenery.AddFlag(scenery, course.PointAt(course.LapLength * (i + 0.5f) / 6f, course.RailLateral + 2.5f), 5f,
                Vector3.Normalize(new Vector3(1, 0, 0.3f)), Palette.Festive[(i + course.Index) % Palette.Festive.Length]);
        SceneParts.MeshObject(engine, "scenery", root, scenery);
        return root;
    }

    /// <summary>The name of a course's object.</summary>
    public static string NameOf(int track) => $"course_{track}";

    /// <summary>Keeps only the course of <paramref name="track"/> active (course 0 for a value outside 0 to 4); returns it.</summary>
    public static TimeTrialCourse ShowOnly(SceneObject root, int track)
    {
        var chosen = TimeTrialCourses.GetOrFirst(track);
        foreach (var course in TimeTrialCourses.Courses)
            root.FindChild(NameOf(course.Index))?.SetActive(course.Index == chosen.Index);
        return chosen;
    }

    // The start gate: two green posts and a banner over the track at the shared gate.
    private static void BuildGate(Furlong.Engine.Engine engine, SceneObject root, TimeTrialCourse course)
    {
        var mesh = new MeshBuilder("start_gate");
        var green = new Colour(0.1f, 0.55f, 0.25f);
        float h = course.Width * 0.5f + 1.5f;
        // A few strides ahead of the horse and high: the chase camera stands behind the horse at the
        // start, and a banner right over the horse would fill the top of the screen from below.
        const float ahead = 6f;
        var left = course.PointAt(course.StartDistance + ahead, -h);
        var right = course.PointAt(course.StartDistance + ahead, h);
        const float top = 7.5f;
        mesh.AddBox(left + new Vector3(0, top * 0.5f, 0), new Vector3(0.5f, top, 0.5f), green);
        mesh.AddBox(right + new Vector3(0, top * 0.5f, 0), new Vector3(0.5f, top, 0.5f), green);
        mesh.AddBeam(left + new Vector3(0, top - 0.6f, 0), right + new Vector3(0, top - 0.6f, 0), 0.2f, 1.2f, green);
        mesh.AddBeam(left + new Vector3(0, top - 0.6f, 0.12f), right + new Vector3(0, top - 0.6f, 0.12f), 0.05f, 0.5f, Colour.White);
        SceneParts.MeshObject(engine, "start_gate", root, mesh);
    }
}
