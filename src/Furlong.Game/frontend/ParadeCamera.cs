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

    protected override void OnBeforeFirstFrame() => Follow(1f);

    protected override void OnFrame() => Follow(MathF.Min(1f, follow * Time.DeltaTime));

    private void Follow(float share)
    {
        if (target is null) return;
        var t = target.Transform;
        var wanted = t.Position + t.Right * offset.X + Vector3.UnitY * offset.Y + t.Forward * offset.Z;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, share);
        Transform.LookAt(t.Position + Vector3.UnitY * lookHeight);
    }
}
