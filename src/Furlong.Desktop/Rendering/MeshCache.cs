using System.Runtime.CompilerServices;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, uploaded the first time each mesh is drawn and kept by
/// reference (a mesh never changes once built). Triangles are uploaded unindexed, so a mesh of any
/// size fits (the native index type is 16 bits), mirrored into the renderer's handedness.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<Furlong.Engine.Mesh, Raylib_cs.Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public Raylib_cs.Mesh Get(Furlong.Engine.Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Upload(mesh);
        _uploaded[mesh] = gpu;
        return gpu;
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
            Raylib.UnloadMesh(_uploaded[m]);
            _uploaded.Remove(m);
        }
    }

    private static Raylib_cs.Mesh Upload(Furlong.Engine.Mesh source)
    {
        var indices = source.Indices;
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
        foreach (var m in _uploaded.Values) Raylib.UnloadMesh(m);
        _uploaded.Clear();
    }
}
