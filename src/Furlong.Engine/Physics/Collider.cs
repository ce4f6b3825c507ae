using System.Numerics;

namespace Furlong.Engine;

/// <summary>
/// A box or sphere that follows its object's world transform. Triggers report objects entering
/// them; solid colliders report collisions with other solid ones. Nothing pushes anything, except
/// that a collider with <see cref="SlidesAlongSolids"/> set is kept out of colliders that
/// <see cref="BlocksMovers"/> (rails): its object slides along them.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _slides;
    private bool _static;

    private Vector3 _centre;

    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Centre
    {
        get => _centre;
        set { _centre = value; ShapeChanged(); }
    }

    /// <summary>A solid that movers cannot pass (for example a rail).</summary>
    public bool BlocksMovers { get; set; }

    /// <summary>This collider is pushed out of blocking solids by moving <see cref="MoverRoot"/> (its own object when unset).</summary>
    public bool SlidesAlongSolids
    {
        get => _slides;
        set
        {
            if (_slides == value) return;
            _slides = value;
            Registry?.Refile(this);
        }
    }

    /// <summary>The transform moved when this collider is pushed out of a blocking solid.</summary>
    public Transform? MoverRoot { get; set; }

    /// <summary>
    /// How far the last physics step pushed this mover out of blocking solids, along the ground (zero
    /// when it touched none). Its direction points away from what it ran against.
    /// </summary>
    public Vector3 LastPushOut { get; internal set; }

    /// <summary>Promise that the object never moves, so the collider can be indexed once. May be set at any time.</summary>
    public bool IsStatic
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            Registry?.Refile(this);
        }
    }

    /// <summary>The physics world this collider is filed in, once its component has been added.</summary>
    internal Physics? Registry;

    private protected void ShapeChanged()
    {
        BoundsVersion = -1;
        if (_static) Registry?.StaticMoved();
    }

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    internal bool Participates => _enabled && !Object.IsDestroyed && Object.ActiveInHierarchy;

    internal int Id;
    internal int QueryStamp;
    internal Aabb WorldBounds;
    internal int BoundsVersion = -1;
    internal Vector3 WorldCentre;
    internal Quaternion WorldRotation;
    internal Vector3 WorldHalfExtents; // box: half size; sphere: radius in X
    internal float WorldRadius; // of the sphere around the shape
    internal Vector3 AxisX, AxisY, AxisZ; // box: its world axes

    /// <summary>Recomputes the world shape when the transform moved since the last time.</summary>
    internal void RefreshWorldShape()
    {
        var t = Transform;
        if (BoundsVersion == t.Version) return;
        BoundsVersion = t.Version;
        WorldRotation = t.Rotation;
        WorldCentre = t.TransformPoint(Centre);
        ComputeWorld(t.LossyScale);
    }

    private protected abstract void ComputeWorld(Vector3 scale);

    /// <summary>The world-space box enclosing the collider, as of the last physics step.</summary>
    public Aabb Bounds
    {
        get { RefreshWorldShape(); return WorldBounds; }
    }
}

/// <summary>A box collider; <see cref="Size"/> is in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override void ComputeWorld(Vector3 scale)
    {
        WorldHalfExtents = Vector3.Abs(Size * scale) * 0.5f;
        var h = WorldHalfExtents;
        WorldRadius = h.Length();
        var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
        AxisX = new Vector3(m.M11, m.M12, m.M13);
        AxisY = new Vector3(m.M21, m.M22, m.M23);
        AxisZ = new Vector3(m.M31, m.M32, m.M33);
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        WorldBounds = new Aabb(WorldCentre - ext, WorldCentre + ext);
    }
}

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private protected override void ComputeWorld(Vector3 scale)
    {
        float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        WorldHalfExtents = new Vector3(r, r, r);
        WorldRadius = r;
        WorldBounds = new Aabb(WorldCentre - WorldHalfExtents, WorldCentre + WorldHalfExtents);
    }
}

/// <summary>What a behaviour learns of a collision: the other object and its collider.</summary>
public readonly record struct Collision(Collider Collider, Collider Other)
{
    public SceneObject OtherObject => Other.Object;
}

/// <summary>The nearest thing a ray met.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Object;
}
