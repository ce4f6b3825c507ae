using System.Numerics;

namespace Furlong.Engine;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);

    /// <summary>From 0..255 byte components.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

/// <summary>
/// Triangle geometry in an object's local space. Positions, normals and colours run in parallel;
/// every three indices make one triangle, wound clockwise seen from the front (the engine's world
/// is left-handed: +X right, +Y up, +Z forward). A mesh is built once and never changes afterwards,
/// so a host may upload it once and keep it by reference.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Colour[] colours, int[] indices)
    {
        if (normals.Length != positions.Length || colours.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': positions, normals and colours must have the same length");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': the index count must be a multiple of three");
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"mesh '{name}': index {i} is outside the {positions.Length} vertices");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colours = colours;
        Indices = indices;
        Bounds = Aabb.FromPoints(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Colour[] Colours { get; }
    public int[] Indices { get; }
    public Aabb Bounds { get; }
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>An axis-aligned box given by its two corners.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Aabb FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return new Aabb(Vector3.Zero, Vector3.Zero);
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Aabb(min, max);
    }

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
