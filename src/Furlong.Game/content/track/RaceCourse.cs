using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>What a jump of a course looks like. Every kind is cleared the same way: its bar stands at <see cref="ObstacleBuilder.HurdleHeight"/>.</summary>
public enum ObstacleKind
{
    /// <summary>White and red bars between posts, the hurdles race's own.</summary>
    Hurdle,
    /// <summary>A dense birch hedge with a white guard board at its foot.</summary>
    Hedge,
    /// <summary>A low hedge with a wide pool of water on the landing side.</summary>
    WaterJump,
    /// <summary>Post and rails of dark timber.</summary>
    Rails,
}

/// <summary>One jump of a course: where it stands (distance from the start line) and what it is.</summary>
public readonly record struct CourseObstacle(float Distance, ObstacleKind Kind = ObstacleKind.Hurdle);

/// <summary>A course's name in the game's two languages.</summary>
public readonly record struct CourseName(string English, string Chinese)
{
    public string In(bool chinese) => chinese ? Chinese : English;
}

/// <summary>The look of a course's surroundings: its sky (and so the haze it fades into), grass, running surface and scenery.</summary>
public sealed record CourseTheme
{
    public required Colour Sky { get; init; }
    public required Colour Grass { get; init; }
    public required Colour GrassLight { get; init; }
    public required Colour Infield { get; init; }
    /// <summary>The running surface: dirt on the flat courses, turf on the chase.</summary>
    public required Colour Surface { get; init; }
    public required Colour SurfaceEdge { get; init; }
    public required Colour Leaves { get; init; }
    public required Colour LeavesLight { get; init; }
    public required Colour Hills { get; init; }
    /// <summary>Share of the trees that are conifers, 0 to 1.</summary>
    public required float Conifers { get; init; }
    /// <summary>Trees per 100 units of lap beyond the outside rail.</summary>
    public required float TreesOutside { get; init; }
    /// <summary>Trees standing in the infield.</summary>
    public required int TreesInside { get; init; }
    /// <summary>Grandstands along the home straight (0: a small wooden stand for the broadcast camera only).</summary>
    public required int Stands { get; init; }
    public required Colour Seats { get; init; }
    /// <summary>A lake in the middle of the infield, as a share of the infield's width (0: none).</summary>
    public required float Lake { get; init; }
    /// <summary>The running rails' paint.</summary>
    public Colour Rails { get; init; } = Palette.Rail;
    /// <summary>Dry-stone walls across the fields outside the course.</summary>
    public required bool Walls { get; init; }
}

/// <summary>
/// One race course: its closed centre line (any loop of straights and arcs), its width, where the
/// start line lies, its jumps, the races it holds, its scenery theme and its names. Everything that
/// builds a race scene (ground, rails, markers, checkpoints, jumps and their take-off marks, the
/// minimap, the cameras, the scenery, the rider's and the opponents' lines) is made from this alone.
/// </summary>
public sealed class RaceCourse : ITrackPath
{
    private readonly ITrackPath _path;

    public RaceCourse(string id, CourseName name, ITrackPath path, IReadOnlyList<CourseObstacle> obstacles, CourseTheme? theme,
        bool flat = true, bool hurdles = true)
    {
        if (string.IsNullOrWhiteSpace(id)) throw new ArgumentException("a course needs an id", nameof(id));
        Id = id;
        Name = name;
        _path = path;
        Obstacles = obstacles;
        Theme = theme;
        Flat = flat;
        Hurdles = hurdles;
        float turning = 0;
        foreach (var piece in path.Pieces) turning += piece.Curvature * piece.Length;
        OutsideSign = turning >= 0 ? 1f : -1f;
    }

    /// <summary>The course's id, as the store's "course" key holds it and its scene names end.</summary>
    public string Id { get; }
    public CourseName Name { get; }
    public IReadOnlyList<CourseObstacle> Obstacles { get; }

    /// <summary>The scenery; null for the oval, whose own builder dresses it.</summary>
    public CourseTheme? Theme { get; }

    /// <summary>Whether the course holds flat races and hurdles races.</summary>
    public bool Flat { get; }
    public bool Hurdles { get; }

    /// <summary>The centre line the course is laid along.</summary>
    public ITrackPath Path => _path;

    /// <summary>+1 when the course is run left-handed (the outside of its bends on the right), -1 when right-handed.</summary>
    public float OutsideSign { get; }

    /// <summary>Lateral offset of the middle of each rail (the inside one at the negative value on a left-handed course).</summary>
    public float RailLateral => Width * 0.5f + TrackLayout.RailGap;

    /// <summary>Where the jumps stand along the lap, in running order from the start line.</summary>
    public float[] ObstacleDistances()
    {
        var result = new float[Obstacles.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Obstacles[i].Distance;
        return result;
    }

    /// <summary>Whether a race of this type can be run here.</summary>
    public bool Holds(int raceType) => raceType switch
    {
        State.RaceTypes.Ordinary => Flat,
        State.RaceTypes.Hurdles => Hurdles,
        _ => false,
    };

    /// <summary>Where the broadcast camera watches from: over the outside rail beside the home straight.</summary>
    public Vector3 BroadcastStand => PointAt(40f, OutsideSign * (RailLateral + 7f)) + new Vector3(0, 8f, 0);

    public float LapLength => _path.LapLength;
    public float Width => _path.Width;
    public Vector3 PointAt(float distance, float lateral = 0) => _path.PointAt(distance, lateral);
    public Vector3 ForwardAt(float distance) => _path.ForwardAt(distance);
    public Vector3 RightAt(float distance) => _path.RightAt(distance);
    public float YawAt(float distance) => _path.YawAt(distance);
    public float CurvatureAt(float distance) => _path.CurvatureAt(distance);
    public IReadOnlyList<TrackPiece> Pieces => _path.Pieces;
    public TrackPosition DistanceOf(Vector3 position) => _path.DistanceOf(position);
}
