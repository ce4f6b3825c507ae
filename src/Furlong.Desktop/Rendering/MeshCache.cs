using System.Runtime.CompilerServices;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>One uploaded piece of a mesh and its bounds in the mesh's own space.</summary>
public readonly record struct GpuPiece(Raylib_cs.Mesh Mesh, Aabb Bounds);

/// <summary>
/// GPU copies of the game's meshes, uploaded the first time each mesh is drawn and kept by
/// reference (a mesh never changes once built). Triangles are uploaded unindexed, so a mesh of any
/// size fits (the native index type is 16 bits), mirrored into the renderer's handedness. A large
/// mesh (the whole course's rails, the crowd) is cut into pieces by ground area, so the renderer can
/// leave out the pieces the camera does not see.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Meshes with more triangles than this are cut into pieces.</summary>
    public const int PieceTriangles = 2048;
    /// <summary>Side of the ground square a piece covers, in world units.</summary>
    public const float PieceSize = 40f;

    private readonly Dictionary<Furlong.Engine.Mesh, GpuPiece[]> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public GpuPiece[] Get(Furlong.Engine.Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Cut(mesh);
        _uploaded[mesh] = gpu;
        return gpu;
    }

    private static GpuPiece[] Cut(Furlong.Engine.Mesh source)
    {
        var indices = source.Indices;
        if (source.TriangleCount <= PieceTriangles) return new[] { new GpuPiece(Upload(source, indices), source.Bounds) };
        // Each triangle goes to the square under its centre; the squares' triangles make the pieces.
        var squares = new Dictionary<(int, int), List<int>>();
        var p = source.Positions;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var centre = (p[indices[i]] + p[indices[i + 1]] + p[indices[i + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.X / PieceSize), (int)MathF.Floor(centre.Z / PieceSize));
            if (!squares.TryGetValue(key, out var list)) squares[key] = list = new List<int>();
            list.Add(indices[i]); list.Add(indices[i + 1]); list.Add(indices[i + 2]);
        }
        var pieces = new List<GpuPiece>(squares.Count);
        foreach (var list in squares.Values)
        {
            var own = list.ToArray();
            var points = new System.Numerics.Vector3[own.Length];
            for (int k = 0; k < own.Length; k++) points[k] = p[own[k]];
            pieces.Add(new GpuPiece(Upload(source, own), Aabb.FromPoints(points)));
        }
        return pieces.ToArray();
    }

    /// <summary>Frees meshes no renderer has drawn from since the last call (after a scene load).</summary>
    public void Release(HashSet<Furlong.Engine.Mesh> stillUsed)
    {
        List<Furlong.Engine.Mesh>? gone = null;
        foreach (var m in _uploaded.Keys)
            if (!stillUsed.Contains(m)) (gone ??= new()).Add(m);
        if (gone is null) return;
        foreach (var m in gone)
        {
            foreach (var piece in _uploaded[m]) Raylib.UnloadMesh(piece.Mesh);
            _uploaded.Remove(m);
        }
    }

    private static Raylib_cs.Mesh Upload(Furlong.Engine.Mesh source, int[] indices)
    {
        var winding = new int[indices.Length];
        Handedness.ReverseWinding(indices, winding);

        int vertexCount = winding.Length;
        var mesh = new Raylib_cs.Mesh(vertexCount, vertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var positions = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var colours = mesh.ColorsAs<Color>();
        for (int v = 0; v < vertexCount; v++)
        {
            int i = winding[v];
            positions[v] = Handedness.Point(source.Positions[i]);
            normals[v] = Handedness.Point(source.Normals[i]);
            var c = source.Colours[i];
            colours[v] = new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var pieces in _uploaded.Values)
            foreach (var piece in pieces) Raylib.UnloadMesh(piece.Mesh);
        _uploaded.Clear();
    }
}
