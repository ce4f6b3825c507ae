using System.Runtime.CompilerServices;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// One uploaded piece of a mesh and its bounds in the mesh's own space. A piece is either a whole
/// uploaded mesh (<paramref name="Count"/> -1) or the index range <paramref name="First"/> to
/// <paramref name="First"/> + <paramref name="Count"/> of a mesh it shares with the pieces next to it,
/// so neighbouring pieces in view can go in one draw; the range's first piece owns the shared mesh.
/// </summary>
public readonly record struct GpuPiece(Raylib_cs.Mesh Mesh, Aabb Bounds, int First = 0, int Count = -1, bool OwnsMesh = true)
{
    /// <summary>Frees the uploaded mesh once, from the piece that owns it.</summary>
    public void Unload()
    {
        if (OwnsMesh) Raylib.UnloadMesh(Mesh);
    }
}

/// <summary>
/// GPU copies of the game's meshes, uploaded the first time each mesh is drawn and kept by
/// reference (a mesh never changes once built), mirrored into the renderer's handedness. A large
/// mesh (the whole course's rails, the crowd) is cut into pieces by ground area, so the renderer can
/// leave out the pieces the camera does not see.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Meshes with more triangles than this are cut into pieces.</summary>
    public const int PieceTriangles = 2048;
    /// <summary>Side of the ground square a piece covers, in world units.</summary>
    public const float PieceSize = 40f;

    private readonly Dictionary<Furlong.Engine.Mesh, (GpuPiece[] Pieces, bool SeeThrough)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    /// <summary>The mesh's uploaded pieces; <paramref name="seeThrough"/> is true when some vertex colour is not fully opaque.</summary>
    public GpuPiece[] Get(Furlong.Engine.Mesh mesh, out bool seeThrough)
    {
        if (!_uploaded.TryGetValue(mesh, out var gpu))
        {
            gpu = (Cut(mesh), HasSeeThroughColour(mesh));
            _uploaded[mesh] = gpu;
        }
        seeThrough = gpu.SeeThrough;
        return gpu.Pieces;
    }

    public static bool HasSeeThroughColour(Furlong.Engine.Mesh mesh)
    {
        foreach (var c in mesh.Colours)
            if (ToByte(c.A) < 255) return true;
        return false;
    }

    private static GpuPiece[] Cut(Furlong.Engine.Mesh source)
    {
        if (source.TriangleCount <= PieceTriangles) return new[] { new GpuPiece(Upload(source, source.Indices), source.Bounds) };
        return CutBySquare(source);
    }

    /// <summary>
    /// Uploads the mesh as one piece per ground square its triangles stand on, keeping their order
    /// within each. The squares go up in rows along x, as many to a shared mesh as 16-bit indices
    /// reach, each square an index range of it: squares side by side in view are then neighbouring
    /// ranges, which the renderer draws in one call.
    /// </summary>
    public static GpuPiece[] CutBySquare(Furlong.Engine.Mesh source)
    {
        var indices = source.Indices;
        // Each triangle goes to the square under its centre; the squares' triangles make the pieces.
        var squares = new Dictionary<(int X, int Z), List<int>>();
        var p = source.Positions;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var centre = (p[indices[i]] + p[indices[i + 1]] + p[indices[i + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.X / PieceSize), (int)MathF.Floor(centre.Z / PieceSize));
            if (!squares.TryGetValue(key, out var list)) squares[key] = list = new List<int>();
            list.Add(indices[i]); list.Add(indices[i + 1]); list.Add(indices[i + 2]);
        }
        var keys = squares.Keys.ToList();
        keys.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Z.CompareTo(b.Z));
        var pieces = new List<GpuPiece>(squares.Count);
        var group = new List<(int[] Own, Aabb Bounds, SquareVertices Vertices)>();
        int groupVertices = 0;
        foreach (var key in keys)
        {
            var own = squares[key].ToArray();
            var points = new System.Numerics.Vector3[own.Length];
            for (int k = 0; k < own.Length; k++) points[k] = p[own[k]];
            var bounds = Aabb.FromPoints(points);
            var vertices = SquareVertices.Of(source, own);
            if (!vertices.Indexed)
            {
                pieces.Add(new GpuPiece(Upload(source, own), bounds));
                continue;
            }
            if (groupVertices + vertices.Used.Count > ushort.MaxValue + 1)
            {
                UploadGroup(source, group, pieces);
                group.Clear();
                groupVertices = 0;
            }
            group.Add((own, bounds, vertices));
            groupVertices += vertices.Used.Count;
        }
        UploadGroup(source, group, pieces);
        return pieces.ToArray();
    }

    /// <summary>A square's (or any piece's) distinct corners and its triangles' indices into them, in the renderer's winding.</summary>
    private sealed record SquareVertices(List<int> Used, int[] Order, bool Indexed)
    {
        public static SquareVertices Of(Furlong.Engine.Mesh source, int[] indices)
        {
            var winding = new int[indices.Length];
            Handedness.ReverseWinding(indices, winding);
            // Builders often give each triangle its own corners; equal corners are one vertex here.
            var slot = new Dictionary<(System.Numerics.Vector3, System.Numerics.Vector3, Colour), int>();
            var order = new int[winding.Length];
            var used = new List<int>();
            for (int k = 0; k < winding.Length; k++)
            {
                int i = winding[k];
                if (!slot.TryGetValue((source.Positions[i], source.Normals[i], source.Colours[i]), out int at))
                {
                    at = used.Count;
                    slot[(source.Positions[i], source.Normals[i], source.Colours[i])] = at;
                    used.Add(i);
                }
                order[k] = at;
            }
            bool indexed = used.Count <= ushort.MaxValue + 1;
            return indexed ? new SquareVertices(used, order, true) : new SquareVertices(new List<int>(winding), order, false);
        }
    }

    // One shared mesh for the squares of a group, each square's corners after the last's.
    private static void UploadGroup(Furlong.Engine.Mesh source, List<(int[] Own, Aabb Bounds, SquareVertices Vertices)> group, List<GpuPiece> pieces)
    {
        if (group.Count == 0) return;
        int vertexCount = 0, indexCount = 0;
        foreach (var g in group) { vertexCount += g.Vertices.Used.Count; indexCount += g.Vertices.Order.Length; }
        var mesh = new Raylib_cs.Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var colours = mesh.ColorsAs<Color>();
        var gpuOrder = mesh.IndicesAs<ushort>();
        int baseVertex = 0, first = 0;
        var ranges = new List<(int First, int Count, Aabb Bounds)>(group.Count);
        foreach (var (_, bounds, vertices) in group)
        {
            for (int v = 0; v < vertices.Used.Count; v++)
            {
                int i = vertices.Used[v];
                positions[baseVertex + v] = Handedness.Point(source.Positions[i]);
                normals[baseVertex + v] = Handedness.Point(source.Normals[i]);
                var c = source.Colours[i];
                colours[baseVertex + v] = new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            }
            for (int k = 0; k < vertices.Order.Length; k++) gpuOrder[first + k] = (ushort)(baseVertex + vertices.Order[k]);
            ranges.Add((first, vertices.Order.Length, bounds));
            baseVertex += vertices.Used.Count;
            first += vertices.Order.Length;
        }
        Raylib.UploadMesh(ref mesh, false);
        for (int r = 0; r < ranges.Count; r++)
            pieces.Add(new GpuPiece(mesh, ranges[r].Bounds, ranges[r].First, ranges[r].Count, OwnsMesh: r == 0));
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
            foreach (var piece in _uploaded[m].Pieces) piece.Unload();
            _uploaded.Remove(m);
        }
    }

    /// <summary>
    /// Uploads the triangles as an indexed mesh of the distinct vertices they use, so a corner two
    /// triangles share (every quad's diagonal) is shaded once; a piece with more vertices than 16-bit
    /// indices reach goes up unindexed.
    /// </summary>
    private static Raylib_cs.Mesh Upload(Furlong.Engine.Mesh source, int[] indices)
    {
        var (used, order, indexed) = SquareVertices.Of(source, indices);

        var mesh = new Raylib_cs.Mesh(used.Count, order.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var positions = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var colours = mesh.ColorsAs<Color>();
        for (int v = 0; v < used.Count; v++)
        {
            int i = used[v];
            positions[v] = Handedness.Point(source.Positions[i]);
            normals[v] = Handedness.Point(source.Normals[i]);
            var c = source.Colours[i];
            colours[v] = new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var gpuOrder = mesh.IndicesAs<ushort>();
            for (int k = 0; k < order.Length; k++) gpuOrder[k] = (ushort)order[k];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values)
            foreach (var piece in entry.Pieces) piece.Unload();
        _uploaded.Clear();
    }
}
