using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// A closed centre line made of straights and circular arcs: a polygon (seen from above, x east and
/// z north) whose corners are rounded with given radii. Running follows the corners in the order given;
/// a corner that bends left is taken anticlockwise seen from above. Distance 0 is a chosen point on
/// the first edge (corner 0 to corner 1). Being built from arcs, the loop closes exactly and its
/// length and curvature are known in closed form.
/// </summary>
public sealed class LoopPath : ITrackPath
{
    private readonly Segment[] _segments;
    private readonly float _startU;

    /// <param name="corners">Polygon corners as (x, z); at least three.</param>
    /// <param name="radii">Turn radius at each corner (same count as the corners).</param>
    /// <param name="width">Running width between the rails.</param>
    /// <param name="startAlongFirstEdge">Where distance 0 lies, in units from corner 0 along the first edge; it must lie on that edge's straight part.</param>
    public LoopPath(IReadOnlyList<Vector2> corners, IReadOnlyList<float> radii, float width, float startAlongFirstEdge)
    {
        int n = corners.Count;
        if (n < 3) throw new ArgumentException("a loop needs at least three corners", nameof(corners));
        if (radii.Count != n) throw new ArgumentException("one radius per corner", nameof(radii));
        if (!(width > 0)) throw new ArgumentOutOfRangeException(nameof(width), "width must be positive");
        Width = width;

        var tangent = new float[n];
        var turn = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = Vector2.Normalize(corners[i] - corners[(i + n - 1) % n]);
            var b = Vector2.Normalize(corners[(i + 1) % n] - corners[i]);
            turn[i] = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
            if (MathF.Abs(turn[i]) >= MathF.PI - 1e-4f) throw new ArgumentException($"corner {i} turns back on itself", nameof(corners));
            tangent[i] = radii[i] * MathF.Tan(MathF.Abs(turn[i]) * 0.5f);
        }

        var segments = new List<Segment>();
        float u = 0;
        for (int i = 0; i < n; i++)
        {
            int next = (i + 1) % n;
            var from = corners[i];
            var to = corners[next];
            var dir = Vector2.Normalize(to - from);
            float edge = Vector2.Distance(from, to);
            float straight = edge - tangent[i] - tangent[next];
            if (straight < -1e-3f) throw new ArgumentException($"the curves at corners {i} and {next} do not fit on the edge between them", nameof(radii));
            var straightStart = from + dir * tangent[i];
            if (i == 0)
            {
                if (startAlongFirstEdge < tangent[0] - 1e-3f || startAlongFirstEdge > edge - tangent[1] + 1e-3f)
                    throw new ArgumentOutOfRangeException(nameof(startAlongFirstEdge), "the start must lie on the straight part of the first edge");
                _startU = startAlongFirstEdge - tangent[0];
            }
            if (straight > 1e-4f)
            {
                segments.Add(Segment.Straight(u, straightStart, dir, straight));
                u += straight;
            }
            if (MathF.Abs(turn[next]) > 1e-6f)
            {
                var arcStart = to - dir * tangent[next];
                var seg = Segment.Arc(u, arcStart, dir, radii[next], turn[next]);
                segments.Add(seg);
                u += seg.Length;
            }
        }
        _segments = segments.ToArray();
        LapLength = u;
        Pieces = BuildPieces();
        MinimumRadius = float.MaxValue;
        foreach (var s in _segments)
            if (s.IsArc) MinimumRadius = MathF.Min(MinimumRadius, s.Radius);
    }

    public float LapLength { get; }
    public float Width { get; }

    /// <summary>The tightest turn radius of the centre line (float.MaxValue for a loop without curves, which cannot exist).</summary>
    public float MinimumRadius { get; }

    public Vector3 PointAt(float distance, float lateral = 0)
    {
        ref readonly var s = ref Find(distance, out float along);
        s.Sample(along, out var p, out var f);
        var right = new Vector2(f.Y, -f.X);
        var q = p + right * lateral;
        return new Vector3(q.X, 0, q.Y);
    }

    public Vector3 ForwardAt(float distance)
    {
        ref readonly var s = ref Find(distance, out float along);
        s.Sample(along, out _, out var f);
        return new Vector3(f.X, 0, f.Y);
    }

    public Vector3 RightAt(float distance)
    {
        var f = ForwardAt(distance);
        return new Vector3(f.Z, 0, -f.X);
    }

    public float YawAt(float distance) => MathUtil.YawOf(ForwardAt(distance));

    public float CurvatureAt(float distance)
    {
        ref readonly var s = ref Find(distance, out _);
        return s.IsArc ? s.Sign / s.Radius : 0;
    }

    public TrackPosition DistanceOf(Vector3 position)
    {
        var p = new Vector2(position.X, position.Z);
        float bestDist = float.MaxValue, bestU = 0, bestLateral = 0;
        foreach (var s in _segments)
        {
            s.Project(p, out float along, out float lateral, out float dist);
            if (dist < bestDist)
            {
                bestDist = dist;
                bestU = s.Start + along;
                bestLateral = lateral;
            }
        }
        return new TrackPosition(this.Wrap(bestU - _startU), bestLateral);
    }

    public IReadOnlyList<TrackPiece> Pieces { get; }

    // The segments re-counted from the start line: the one holding the start is split in two.
    private TrackPiece[] BuildPieces()
    {
        int n = _segments.Length;
        int f = 0;
        while (f < n - 1 && _segments[f].Start + _segments[f].Length <= _startU) f++;
        var list = new List<TrackPiece>(n + 1);
        for (int k = 0; k < n; k++)
        {
            int i = (f + k) % n;
            var s = _segments[i];
            float from = k == 0 ? 0 : s.Start - _startU + (i < f ? LapLength : 0);
            float to = s.Start + s.Length - _startU + (i < f ? LapLength : 0);
            if (to - from > 1e-4f) list.Add(new TrackPiece(from, to - from, s.Curvature));
        }
        var held = _segments[f];
        if (_startU - held.Start > 1e-4f)
            list.Add(new TrackPiece(LapLength - (_startU - held.Start), _startU - held.Start, held.Curvature));
        return list.ToArray();
    }

    private ref readonly Segment Find(float distance, out float along)
    {
        float u = this.Wrap(distance + _startU);
        int lo = 0, hi = _segments.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_segments[mid].Start <= u) lo = mid; else hi = mid - 1;
        }
        along = Math.Clamp(u - _segments[lo].Start, 0, _segments[lo].Length);
        return ref _segments[lo];
    }

    /// <summary>A straight or a circular arc of the centre line, in the (x, z) plane.</summary>
    private readonly struct Segment
    {
        public readonly float Start;
        public readonly float Length;
        public readonly bool IsArc;
        // Straight: origin and direction. Arc: centre, radius, starting angle, turn sign (+1 left).
        public readonly Vector2 Origin;
        public readonly Vector2 Direction;
        public readonly float Radius;
        public readonly float StartAngle;
        public readonly float Sign;

        public float Curvature => IsArc ? Sign / Radius : 0;

        private Segment(float start, float length, bool isArc, Vector2 origin, Vector2 direction, float radius, float startAngle, float sign)
        {
            Start = start; Length = length; IsArc = isArc; Origin = origin; Direction = direction;
            Radius = radius; StartAngle = startAngle; Sign = sign;
        }

        public static Segment Straight(float start, Vector2 from, Vector2 direction, float length) =>
            new(start, length, false, from, direction, 0, 0, 0);

        public static Segment Arc(float start, Vector2 from, Vector2 direction, float radius, float turn)
        {
            float sign = MathF.Sign(turn);
            // The centre lies on the inside of the turn: left of the direction for a left turn.
            var left = new Vector2(-direction.Y, direction.X);
            var centre = from + left * (sign * radius);
            var v = from - centre;
            return new Segment(start, radius * MathF.Abs(turn), true, centre, direction, radius, MathF.Atan2(v.Y, v.X), sign);
        }

        public void Sample(float along, out Vector2 point, out Vector2 forward)
        {
            if (!IsArc)
            {
                point = Origin + Direction * along;
                forward = Direction;
                return;
            }
            float angle = StartAngle + Sign * along / Radius;
            var radial = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            point = Origin + radial * Radius;
            forward = new Vector2(-radial.Y, radial.X) * Sign;
        }

        public void Project(Vector2 p, out float along, out float lateral, out float distance)
        {
            if (!IsArc)
            {
                var rel = p - Origin;
                float t = Vector2.Dot(rel, Direction);
                along = Math.Clamp(t, 0, Length);
                var right = new Vector2(Direction.Y, -Direction.X);
                lateral = Vector2.Dot(rel, right);
                float beyond = t - along;
                distance = MathF.Sqrt(lateral * lateral + beyond * beyond);
                return;
            }
            var v = p - Origin;
            float r = v.Length();
            float angle = MathF.Atan2(v.Y, v.X);
            float swept = Sign * (angle - StartAngle);
            swept %= MathF.Tau;
            if (swept < 0) swept += MathF.Tau;
            float sweep = Length / Radius;
            if (swept <= sweep)
            {
                along = swept * Radius;
                lateral = Sign * (r - Radius);
                distance = MathF.Abs(r - Radius);
                return;
            }
            // Outside the arc's angle: the nearer end point stands in.
            bool nearStart = MathF.Tau - swept < swept - sweep;
            along = nearStart ? 0 : Length;
            Sample(along, out var end, out var f);
            var rel2 = p - end;
            var right2 = new Vector2(f.Y, -f.X);
            lateral = Vector2.Dot(rel2, right2);
            distance = rel2.Length();
        }
    }
}
