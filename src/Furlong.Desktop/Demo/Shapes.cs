using System.Numerics;
using Furlong.Engine;

namespace Furlong.Desktop.Demo;

/// <summary>Meshes for the check scene.</summary>
internal static class Shapes
{
    /// <summary>A box centred on the origin, one flat colour, faces wound clockwise seen from outside.</summary>
    public static Mesh Box(string name, Vector3 size, Colour colour)
    {
        var h = size / 2;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u and v span the face; seen from outside (looking along -n), u x v points at the viewer for clockwise order.
            int b = positions.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            positions.AddRange(new[] { c - du - dv, c - du + dv, c + du + dv, c + du - dv });
            for (int i = 0; i < 4; i++) normals.Add(n);
            indices.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        var colours = Enumerable.Repeat(colour, positions.Count).ToArray();
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colours, indices.ToArray());
    }
}
