using System.Numerics;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (+X right, +Y up, +Z forward); the renderer's is right-handed.
/// Mirroring X maps one onto the other so that the picture on screen is the same: points and
/// normals have X negated, matrices are conjugated by the mirror, and every triangle's winding is
/// reversed, since a mirror turns a clockwise triangle into an anticlockwise one.
/// </summary>
public static class Handedness
{
    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// The object's world matrix in the renderer's space and its native layout (columns of a
    /// column-vector matrix in memory, translation in M14..M34).
    /// </summary>
    public static Matrix4x4 ModelMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Transpose(Mirror(m));
    }

    /// <summary>S·M·S with S = diag(-1, 1, 1, 1): negates the entries that mix X with another axis.</summary>
    public static Matrix4x4 Mirror(Matrix4x4 m)
    {
        m.M12 = -m.M12; m.M13 = -m.M13; m.M14 = -m.M14;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        return m;
    }

    /// <summary>Writes the triangle indices with each triangle's winding reversed.</summary>
    public static void ReverseWinding(ReadOnlySpan<int> indices, Span<int> into)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            into[i] = indices[i];
            into[i + 1] = indices[i + 2];
            into[i + 2] = indices[i + 1];
        }
    }
}
