using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// Every course the flat and hurdles races are run on, the oval first (the default). A new course is
/// one definition here and one entry in <see cref="All"/>; its scenes, its place in the shop and its
/// records follow from the list. At the medium top speed (32.5 units a second) a lap of the oval takes
/// about 31 s, the lakeside 35 s, the pinewood 37 s and the steeplechase 52 s.
/// </summary>
public static class RaceCourses
{
    /// <summary>The id of the oval, the course every race ran on before there was a choice.</summary>
    public const string OvalId = "oval";

    public const float Width = TrackLayout.DefaultWidth;

    /// <summary>The oval of the original races: its scenery is its own builder's (<see cref="TrackBuilder"/>).</summary>
    public static RaceCourse Oval { get; } = new(OvalId, new CourseName("Oval", "椭圆赛道"), TrackLayout.Standard,
        Array.ConvertAll(HurdleLayout.For(TrackLayout.Standard), d => new CourseObstacle(d)), theme: null);

    /// <summary>
    /// Left-handed: a home straight with a gentle kink, a wide sweep round the top, a long back straight
    /// down the far side and one tight bend into the home straight. A lake fills the infield; willows,
    /// reeds and a boathouse; warm late-afternoon light.
    /// </summary>
    public static RaceCourse Lakeside { get; } = new("lakeside", new CourseName("Lakeside", "湖畔赛道"),
        Loop(new Vector2[] { new(0, -230), new(0, 110), new(-80, 320), new(-320, 300) }, new[] { 36f, 110f, 80f, 80f }, 176f),
        new CourseObstacle[] { new(85), new(260), new(455), new(700), new(820), new(940) },
        new CourseTheme
        {
            Sky = new Colour(0.95f, 0.76f, 0.55f),
            Grass = new Colour(0.44f, 0.60f, 0.25f), GrassLight = new Colour(0.50f, 0.65f, 0.28f), Infield = new Colour(0.47f, 0.63f, 0.27f),
            Surface = new Colour(0.70f, 0.54f, 0.36f), SurfaceEdge = new Colour(0.58f, 0.43f, 0.28f),
            Leaves = new Colour(0.42f, 0.58f, 0.18f), LeavesLight = new Colour(0.60f, 0.66f, 0.22f), Hills = new Colour(0.62f, 0.50f, 0.48f),
            Conifers = 0f, TreesOutside = 3.2f, TreesInside = 10, Stands = 1, Seats = new Colour(0.75f, 0.25f, 0.20f), Lake = 0.62f, Walls = false,
        });

    /// <summary>
    /// Kidney-shaped and left-handed, with one right-hand bend where the far side curls in; deep in a
    /// dark pine forest under a cool grey sky, a wooden stand by the home straight.
    /// </summary>
    public static RaceCourse Pinewood { get; } = new("pinewood", new CourseName("Pinewood", "松林赛道"),
        Loop(new Vector2[] { new(0, -195), new(0, 195), new(-260, 234), new(-182, 0), new(-286, -221) }, new[] { 70f, 70f, 80f, 70f, 70f }, 130f),
        new CourseObstacle[] { new(90), new(185), new(335), new(580), new(725), new(965) },
        new CourseTheme
        {
            Sky = new Colour(0.62f, 0.69f, 0.74f),
            Grass = new Colour(0.22f, 0.42f, 0.22f), GrassLight = new Colour(0.26f, 0.46f, 0.25f), Infield = new Colour(0.28f, 0.48f, 0.26f),
            Surface = new Colour(0.45f, 0.34f, 0.26f), SurfaceEdge = new Colour(0.36f, 0.27f, 0.20f),
            Leaves = new Colour(0.10f, 0.28f, 0.16f), LeavesLight = new Colour(0.14f, 0.34f, 0.20f), Hills = new Colour(0.24f, 0.36f, 0.32f),
            Conifers = 1f, TreesOutside = 7f, TreesInside = 12, Stands = 0, Seats = new Colour(0.50f, 0.34f, 0.20f), Lake = 0f, Walls = false,
            Rails = new Colour(0.52f, 0.38f, 0.24f),
        });

    /// <summary>
    /// The steeplechase: a long right-handed circuit of turf over open farmland with dry-stone walls,
    /// eight jumps of four kinds (birch hedges, post and rails, a hurdle and the water jump). Raced
    /// over jumps only.
    /// </summary>
    public static RaceCourse Steeplechase { get; } = new("steeplechase", new CourseName("Steeplechase", "障碍越野赛道"),
        Loop(new Vector2[] { new(0, -250), new(0, 250), new(260, 330), new(420, 120), new(330, -200), new(150, -300) }, new[] { 80f, 80f, 80f, 80f, 80f, 70f }, 180f),
        new CourseObstacle[]
        {
            new(90, ObstacleKind.Hedge), new(210, ObstacleKind.Rails), new(440, ObstacleKind.Hedge), new(700, ObstacleKind.WaterJump),
            new(900, ObstacleKind.Hurdle), new(1060, ObstacleKind.Hedge), new(1250, ObstacleKind.Rails), new(1415, ObstacleKind.Hedge),
        },
        new CourseTheme
        {
            Sky = new Colour(0.70f, 0.82f, 0.93f),
            Grass = new Colour(0.40f, 0.58f, 0.30f), GrassLight = new Colour(0.47f, 0.64f, 0.33f), Infield = new Colour(0.45f, 0.62f, 0.32f),
            Surface = new Colour(0.33f, 0.58f, 0.24f), SurfaceEdge = new Colour(0.28f, 0.50f, 0.21f),
            Leaves = new Colour(0.20f, 0.44f, 0.18f), LeavesLight = new Colour(0.30f, 0.52f, 0.22f), Hills = new Colour(0.42f, 0.55f, 0.40f),
            Conifers = 0.25f, TreesOutside = 1.2f, TreesInside = 6, Stands = 2, Seats = new Colour(0.16f, 0.42f, 0.28f), Lake = 0f, Walls = true,
        }, flat: false);

    private static readonly RaceCourse[] List = { Oval, Lakeside, Pinewood, Steeplechase };

    /// <summary>Every course in the order the shop offers them, the oval first.</summary>
    public static IReadOnlyList<RaceCourse> All => List;

    /// <summary>The course of an id, or null when no course has it.</summary>
    public static RaceCourse? Find(string? id)
    {
        foreach (var c in List)
            if (c.Id == id) return c;
        return null;
    }

    /// <summary>The course of an id, or the oval for an id no course has.</summary>
    public static RaceCourse GetOrOval(string? id) => Find(id) ?? Oval;

    private static LoopPath Loop(Vector2[] corners, float[] radii, float startAlongFirstEdge) => new(corners, radii, Width, startAlongFirstEdge);
}
