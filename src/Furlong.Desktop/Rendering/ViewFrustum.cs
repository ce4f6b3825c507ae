using System.Numerics;
using Furlong.Engine;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// The camera's view volume in the game's world, for skipping the parts of the course that are
/// behind or beside the camera before they reach the (software) rasteriser.
/// </summary>
public struct ViewFrustum
{
    // Inward-facing planes n·p + d >= 0: left, right, bottom, top, near, far.
    private Vector3 _n0, _n1, _n2, _n3, _n4, _n5;
    private float _d0, _d1, _d2, _d3, _d4, _d5;

    public static ViewFrustum Of(Transform camera, float fovYDegrees, float aspect, float near, float far)
    {
        var eye = camera.Position;
        var rotation = camera.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float tanX = tanY * aspect;
        var v = new ViewFrustum();
        v._n0 = f * tanX + r; v._n1 = f * tanX - r;
        v._n2 = f * tanY + u; v._n3 = f * tanY - u;
        v._n4 = f; v._n5 = -f;
        v._d0 = -Vector3.Dot(v._n0, eye); v._d1 = -Vector3.Dot(v._n1, eye);
        v._d2 = -Vector3.Dot(v._n2, eye); v._d3 = -Vector3.Dot(v._n3, eye);
        v._d4 = -Vector3.Dot(f, eye) - near; v._d5 = Vector3.Dot(f, eye) + far;
        return v;
    }

    /// <summary>Whether a box (model-space bounds placed by the object's world transform) may be in view.</summary>
    public readonly bool MayShow(in Aabb local, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var c = position + Vector3.Transform(local.Centre * scale, rotation);
        var h = Vector3.Abs(local.Size * scale) * 0.5f;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return Inside(_n0, _d0, c, e) && Inside(_n1, _d1, c, e) && Inside(_n2, _d2, c, e)
            && Inside(_n3, _d3, c, e) && Inside(_n4, _d4, c, e) && Inside(_n5, _d5, c, e);
    }

    private static bool Inside(Vector3 n, float d, Vector3 centre, Vector3 extent) =>
        Vector3.Dot(n, centre) + Vector3.Dot(Vector3.Abs(n), extent) + d >= 0;
}
