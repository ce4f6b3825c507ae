using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Frontend;

/// <summary>A background camera that rides along with a horse at a fixed offset in the horse's own frame and keeps it in view.</summary>
public sealed class ParadeCamera : Behaviour
{
    public SceneObject? target;
    /// <summary>Offset in the target's frame: x to its right, y up, z ahead.</summary>
    public Vector3 offset = new(12, 3, 0);
    /// <summary>Where on the target to look, above its origin.</summary>
    public float lookHeight = 1.5f;
    /// <summary>How quickly the camera catches up, per second.</summary>
    public float follow = 2.5f;
    /// <summary>Other horses of the parade: the camera rises over any that comes close, instead of passing through it.</summary>
    public Transform[] clearOf = Array.Empty<Transform>();

    /// <summary>Within this distance (flat) of a horse the camera starts to rise; within half of it it is fully over.</summary>
    public const float ClearRadius = 6f;
    /// <summary>Eye height over a horse's feet that clears horse and rider.</summary>
    public const float ClearHeight = 5f;

    protected override void OnBeforeFirstFrame() => Follow(1f);

    protected override void OnFrame() => Follow(MathF.Min(1f, follow * Time.DeltaTime));

    private void Follow(float share)
    {
        if (target is null) return;
        var t = target.Transform;
        var wanted = t.Position + t.Right * offset.X + Vector3.UnitY * offset.Y + t.Forward * offset.Z;
        var eye = Vector3.Lerp(Transform.Position, wanted, share);
        eye.Y = MathF.Max(eye.Y, ClearedHeight(eye));
        Transform.Position = eye;
        Transform.LookAt(t.Position + Vector3.UnitY * lookHeight);
    }

    private float ClearedHeight(Vector3 eye)
    {
        float height = eye.Y;
        foreach (var other in clearOf)
        {
            if (other is null) continue;
            var o = other.Position;
            float d = new Vector2(o.X - eye.X, o.Z - eye.Z).Length();
            if (d >= ClearRadius) continue;
            float ramp = Math.Clamp((ClearRadius - d) / (ClearRadius * 0.5f), 0f, 1f);
            height = MathF.Max(height, eye.Y + MathF.Max(0, o.Y + ClearHeight - eye.Y) * ramp);
        }
        return height;
    }
}
