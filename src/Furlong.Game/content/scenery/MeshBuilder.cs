using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// Collects flat-coloured primitives (quads, boxes, beams, cylinders, cones, strips along a track)
/// into as few meshes as possible. Triangles are wound clockwise seen from their outside, as the
/// engine's meshes expect. A mesh never exceeds <see cref="MaxVerticesPerMesh"/> vertices, so a
/// renderer with 16-bit indices can draw it; when a primitive would overflow, a new mesh begins.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Vertex limit of one mesh (below 65 536 so 16-bit indices suffice).</summary>
    public const int MaxVerticesPerMesh = 65000;

    private readonly string _name;
    private readonly List<Mesh> _finished = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Colour> _colours = new();
    private readonly List<int> _indices = new();

    public MeshBuilder(string name) => _name = name;

    /// <summary>Vertices in the mesh being filled.</summary>
    public int VertexCount => _positions.Count;

    public bool IsEmpty => _positions.Count == 0 && _finished.Count == 0;

    /// <summary>Moves and turns every primitive added from now on (local to world of the mesh).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>A quad whose corners run clockwise seen from its front; its normal faces the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Colour colour)
    {
        Reserve(4);
        var n = SafeNormal(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n, colour);
        AddVertex(b, n, colour);
        AddVertex(c, n, colour);
        AddVertex(d, n, colour);
        Emit(i, i + 1, i + 2);
        Emit(i, i + 2, i + 3);
    }

    /// <summary>A quad visible from both sides (flags, banners).</summary>
    public void AddDoubleSidedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Colour colour)
    {
        AddQuad(a, b, c, d, colour);
        AddQuad(d, c, b, a, colour);
    }

    /// <summary>A triangle whose corners run clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Colour colour)
    {
        Reserve(3);
        var n = SafeNormal(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n, colour);
        AddVertex(b, n, colour);
        AddVertex(c, n, colour);
        Emit(i, i + 1, i + 2);
    }

    /// <summary>A box of the given full size around <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Colour colour, Quaternion rotation)
    {
        var h = size * 0.5f;
        var x = Vector3.Transform(Vector3.UnitX, rotation) * h.X;
        var y = Vector3.Transform(Vector3.UnitY, rotation) * h.Y;
        var z = Vector3.Transform(Vector3.UnitZ, rotation) * h.Z;
        Face(centre, x, y, z, colour);
        Face(centre, -x, y, -z, colour);
        Face(centre, y, z, x, colour);
        Face(centre, -y, z, -x, colour);
        Face(centre, z, y, -x, colour);
        Face(centre, -z, y, x, colour);
    }

    /// <summary>An axis-aligned box.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Colour colour) => AddBox(centre, size, colour, Quaternion.Identity);

    /// <summary>A box between two points: <paramref name="width"/> across (horizontal) and <paramref name="height"/> up.</summary>
    public void AddBeam(Vector3 from, Vector3 to, float width, float height, Colour colour)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-5f) return;
        AddBox((from + to) * 0.5f, new Vector3(width, height, length), colour, MathUtil.LookRotation(along, Vector3.UnitY));
    }

    /// <summary>A cylinder from <paramref name="bottom"/> to <paramref name="top"/> with smooth sides and flat caps.</summary>
    public void AddCylinder(Vector3 bottom, Vector3 top, float radius, int sides, Colour colour, bool caps = true)
        => AddFrustum(bottom, top, radius, radius, sides, colour, caps);

    /// <summary>A cone standing on <paramref name="bottom"/> with its tip at <paramref name="apex"/>.</summary>
    public void AddCone(Vector3 bottom, Vector3 apex, float radius, int sides, Colour colour)
        => AddFrustum(bottom, apex, radius, 0, sides, colour, true);

    /// <summary>A cut cone (or cylinder) between two rings of the given radii.</summary>
    public void AddFrustum(Vector3 bottom, Vector3 top, float bottomRadius, float topRadius, int sides, Colour colour, bool caps = true)
    {
        sides = Math.Max(3, sides);
        var axis = top - bottom;
        float height = axis.Length();
        if (height < 1e-6f) return;
        var up = axis / height;
        var p = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var q = Vector3.Cross(up, p);
        float slope = (bottomRadius - topRadius) / height;
        Reserve(2 * (sides + 1) + (caps ? 2 * (sides + 1) : 0));
        int ring = _positions.Count;
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var radial = p * MathF.Cos(a) + q * MathF.Sin(a);
            var n = Vector3.Normalize(radial + up * slope);
            AddVertex(bottom + radial * bottomRadius, n, colour);
            AddVertex(top + radial * topRadius, n, colour);
        }
        for (int i = 0; i < sides; i++)
        {
            int b0 = ring + 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            var outward = p * MathF.Cos(MathF.Tau * (i + 0.5f) / sides) + q * MathF.Sin(MathF.Tau * (i + 0.5f) / sides);
            if (topRadius > 0) EmitFacing(b0, t0, t1, outward);
            EmitFacing(b0, t1, b1, outward);
        }
        if (!caps) return;
        AddDisc(bottom, -up, p, q, bottomRadius, sides, colour);
        if (topRadius > 0) AddDisc(top, up, p, q, topRadius, sides, colour);
    }

    /// <summary>A flat disc facing <paramref name="normal"/>.</summary>
    public void AddDisc(Vector3 centre, Vector3 normal, float radius, int sides, Colour colour)
    {
        normal = Vector3.Normalize(normal);
        var p = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var q = Vector3.Cross(normal, p);
        Reserve(sides + 1);
        AddDisc(centre, normal, p, q, radius, sides, colour);
    }

    private void AddDisc(Vector3 centre, Vector3 normal, Vector3 p, Vector3 q, float radius, int sides, Colour colour)
    {
        if (radius <= 0) return;
        int c = AddVertex(centre, normal, colour);
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            AddVertex(centre + (p * MathF.Cos(a) + q * MathF.Sin(a)) * radius, normal, colour);
        }
        for (int i = 0; i < sides; i++) EmitFacing(c, c + 1 + i, c + 1 + (i + 1) % sides, normal);
    }

    /// <summary>
    /// A flat band on the ground along a track between two lateral offsets, at height <paramref name="y"/>,
    /// sampled every <paramref name="step"/> units or finer; <paramref name="shade"/> may vary the colour by distance.
    /// </summary>
    public void AddTrackBand(ITrackPath path, float fromDistance, float toDistance, float lateralA, float lateralB, float y,
        Colour colour, float step = 2.5f, Func<float, Colour>? shade = null)
    {
        float span = toDistance - fromDistance;
        if (span <= 0) return;
        int count = Math.Max(1, (int)MathF.Ceiling(span / step));
        if (2 * (count + 1) > MaxVerticesPerMesh)
        {
            float mid = fromDistance + span * 0.5f;
            AddTrackBand(path, fromDistance, mid, lateralA, lateralB, y, colour, step, shade);
            AddTrackBand(path, mid, toDistance, lateralA, lateralB, y, colour, step, shade);
            return;
        }
        Reserve(2 * (count + 1));
        var lift = new Vector3(0, y, 0);
        int start = _positions.Count;
        for (int i = 0; i <= count; i++)
        {
            float d = fromDistance + span * i / count;
            var c = shade?.Invoke(d) ?? colour;
            AddVertex(path.PointAt(d, lateralA) + lift, Vector3.UnitY, c);
            AddVertex(path.PointAt(d, lateralB) + lift, Vector3.UnitY, c);
        }
        for (int i = 0; i < count; i++)
        {
            int a0 = start + 2 * i, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
            EmitFacing(a0, a1, b1, Vector3.UnitY);
            EmitFacing(a0, b1, b0, Vector3.UnitY);
        }
    }

    /// <summary>A convex fan on the ground: the outline seen from above, filled from its first point's centre.</summary>
    public void AddGroundFan(Vector3 centre, IReadOnlyList<Vector3> outline, Colour colour)
    {
        Reserve(outline.Count + 1);
        int c = AddVertex(centre, Vector3.UnitY, colour);
        foreach (var p in outline) AddVertex(p, Vector3.UnitY, colour);
        for (int i = 0; i < outline.Count; i++) EmitFacing(c, c + 1 + i, c + 1 + (i + 1) % outline.Count, Vector3.UnitY);
    }

    /// <summary>
    /// Any simple outline on the ground (seen from above; it may curl in, as a kidney-shaped infield
    /// does), filled by cutting off one corner that lies inside at a time.
    /// </summary>
    public void AddGroundPolygon(IReadOnlyList<Vector3> outline, Colour colour)
    {
        int n = outline.Count;
        if (n < 3) return;
        Reserve(n);
        int first = _positions.Count;
        foreach (var p in outline) AddVertex(p, Vector3.UnitY, colour);
        var left = new List<int>(n);
        for (int i = 0; i < n; i++) left.Add(i);
        // Which way round the outline runs, seen from above: corners of the same turn are convex.
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            area += a.X * b.Z - b.X * a.Z;
        }
        float turn = MathF.Sign(area);
        int guard = n * n;
        while (left.Count > 3 && guard-- > 0)
        {
            bool cut = false;
            for (int k = 0; k < left.Count; k++)
            {
                int ia = left[(k + left.Count - 1) % left.Count], ib = left[k], ic = left[(k + 1) % left.Count];
                var a = outline[ia];
                var b = outline[ib];
                var c = outline[ic];
                float cross = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
                if (cross * turn <= 0) continue;
                bool empty = true;
                foreach (int j in left)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(outline[j], a, b, c)) { empty = false; break; }
                }
                if (!empty) continue;
                EmitFacing(first + ia, first + ib, first + ic, Vector3.UnitY);
                left.RemoveAt(k);
                cut = true;
                break;
            }
            if (!cut) break;
        }
        if (left.Count == 3) EmitFacing(first + left[0], first + left[1], first + left[2], Vector3.UnitY);
    }

    private static bool InTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = (p.X - b.X) * (a.Z - b.Z) - (a.X - b.X) * (p.Z - b.Z);
        float d2 = (p.X - c.X) * (b.Z - c.Z) - (b.X - c.X) * (p.Z - c.Z);
        float d3 = (p.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (p.Z - a.Z);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>The single mesh built; fails if the primitives needed more than one.</summary>
    public Mesh Build()
    {
        var all = BuildAll();
        if (all.Count != 1) throw new InvalidOperationException($"mesh '{_name}' needs {all.Count} meshes; use BuildAll");
        return all[0];
    }

    /// <summary>Every mesh built, in order: one, or more when the vertex limit was reached; none when empty.</summary>
    public List<Mesh> BuildAll()
    {
        Flush();
        return new List<Mesh>(_finished);
    }

    private void Face(Vector3 centre, Vector3 normalHalf, Vector3 upHalf, Vector3 rightHalf, Colour colour)
    {
        // Seen from outside: top-left, top-right, bottom-right, bottom-left is clockwise.
        var c = centre + normalHalf;
        var n = SafeNormal(normalHalf);
        var right = Vector3.Cross(n, SafeNormal(upHalf)) * rightHalf.Length();
        Reserve(4);
        int i = AddVertex(c + upHalf - right, n, colour);
        AddVertex(c + upHalf + right, n, colour);
        AddVertex(c - upHalf + right, n, colour);
        AddVertex(c - upHalf - right, n, colour);
        EmitFacing(i, i + 1, i + 2, n);
        EmitFacing(i, i + 2, i + 3, n);
    }

    private void Reserve(int vertices)
    {
        if (_positions.Count + vertices > MaxVerticesPerMesh) Flush();
    }

    private void Flush()
    {
        if (_positions.Count == 0) return;
        string name = _finished.Count == 0 ? _name : $"{_name}#{_finished.Count + 1}";
        _finished.Add(new Mesh(name, _positions.ToArray(), _normals.ToArray(), _colours.ToArray(), _indices.ToArray()));
        _positions.Clear();
        _normals.Clear();
        _colours.Clear();
        _indices.Clear();
    }

    private int AddVertex(Vector3 position, Vector3 normal, Colour colour)
    {
        var placement = Placement;
        if (!placement.IsIdentity)
        {
            position = Vector3.Transform(position, placement);
            normal = SafeNormal(Vector3.TransformNormal(normal, placement));
        }
        _positions.Add(position);
        _normals.Add(normal);
        _colours.Add(colour);
        return _positions.Count - 1;
    }

    private void Emit(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Emits a triangle wound clockwise as seen from the side <paramref name="outward"/> points to (before placement).</summary>
    private void EmitFacing(int a, int b, int c, Vector3 outward)
    {
        var placement = Placement;
        if (!placement.IsIdentity) outward = Vector3.TransformNormal(outward, placement);
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, outward) >= 0) Emit(a, b, c);
        else Emit(a, c, b);
    }

    private static Vector3 SafeNormal(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }
}
