/*
 * Checks transform and rotation maths against results worked out by hand: parent and child poses,
 * reparenting, moving and turning, and the MathUtil quaternion helpers. The conventions they fix
 * are +Z forward, +Y up, +X right, and a positive yaw that turns forward towards +X. Vectors are
 * compared through Approx with a tolerance, as rotations leave rounding errors.
 */
using System.Numerics;

namespace Furlong.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Errors thrown by behaviours are let through. No scene is registered or started; objects are
    /// created directly on the engine.
    /// </summary>
    private static Engine NewEngine() => new(new EngineOptions { CatchBehaviourErrors = false });

    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale()
    {
        var e = NewEngine();
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Yaw(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and then
        // moved by the parent's 10 along X.
        Approx.Equal(new Vector3(12, 0, 0), child.Transform.Position, what: "world position");
        Approx.Equal(Vector3.UnitX, child.Transform.Forward, what: "forward turns with the parent");
        Approx.Equal(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 0, -4);
        // The reverse order: less the parent's position it is (0, 0, -4), turned back it is (4, 0,
        // 0), and divided by the scale it is (2, 0, 0).
        Approx.Equal(new Vector3(2, 0, 0), child.Transform.LocalPosition, what: "local from world");
        Approx.Equal(child.Transform.Position, child.Transform.TransformPoint(Vector3.Zero));
        // One unit along world X from the child is its own forward, and the inherited scale of 2
        // halves it.
        Approx.Equal(new Vector3(0, 0, 0.5f), child.Transform.InverseTransformPoint(new Vector3(11, 0, -4)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_to_keep_the_local_one()
    {
        var e = NewEngine();
        var a = e.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = MathUtil.Yaw(90);
        var b = e.CreateObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform);
        // The default keeps the world pose, so the local values must be recomputed against the
        // moved and turned parent.
        Approx.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Approx.Equal(Vector3.UnitZ, b.Transform.Forward);

        var c = e.CreateObject("c");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        c.Transform.SetParent(a.Transform, keepWorld: false);
        // Here the local (0, 0, 1) is kept and read anew under the parent: turned to (1, 0, 0) and
        // added to (5, 0, 0).
        Approx.Equal(new Vector3(6, 0, 0), c.Transform.Position);

        Assert.Same(b, a.FindChild("b"));
        // The parent can't go under its own child, as that would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Translate_moves_along_own_axes_and_TranslateWorld_along_the_world_ones()
    {
        var e = NewEngine();
        var o = e.CreateObject("o");
        o.Transform.Rotation = MathUtil.Yaw(90);
        o.Transform.Translate(new Vector3(0, 0, 2));
        Approx.Equal(new Vector3(2, 0, 0), o.Transform.Position, what: "own forward is +X");
        o.Transform.TranslateWorld(new Vector3(0, 0, 2));
        Approx.Equal(new Vector3(2, 0, 2), o.Transform.Position);

        // Under a turned parent, own axes are the object's world axes.
        var parent = e.CreateObject("parent");
        parent.Transform.Rotation = MathUtil.Yaw(180);
        var child = e.CreateObject("child", parent);
        child.Transform.Translate(new Vector3(1, 0, 0));
        Approx.Equal(new Vector3(-1, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Rotate_turns_about_own_axes_and_RotateWorld_about_the_world_ones()
    {
        var e = NewEngine();
        var own = e.CreateObject("own");
        own.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 0, 40)); // rolled
        var upBefore = own.Transform.Up;
        own.Transform.Rotate(new Vector3(0, 90, 0));
        // The roll tilts the object's up away from world up, so a turn about the wrong axis would
        // move it.
        Approx.Equal(upBefore, own.Transform.Up, what: "turning about its own up leaves that up alone");

        var world = e.CreateObject("world");
        world.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(30, 0, 0)); // pitched
        float heightBefore = world.Transform.Forward.Y;
        world.Transform.RotateWorld(new Vector3(0, 90, 0));
        Approx.Equal(heightBefore, world.Transform.Forward.Y, what: "turning about world up keeps the forward's height");
        // After the 30 degree pitch the level part of forward is cos 30, about 0.87, and the
        // quarter turn puts it all on X.
        Assert.True(world.Transform.Forward.X > 0.8f, "a quarter turn right about world up points forward along +X");
    }

    /// <summary>
    /// Pairs a direction with the right vector expected for it, which is up cross forward,
    /// normalized. For (1, 1, 1) that gives (1, 0, -1) before normalizing, so right stays level
    /// although the direction climbs.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Directions() => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { Vector3.UnitX, -Vector3.UnitZ },
        { -Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(1, 1, 1), Vector3.Normalize(new Vector3(1, 0, -1)) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotation_points_forward_along_the_direction_with_right_level(Vector3 direction, Vector3 right)
    {
        var q = MathUtil.LookRotation(direction, Vector3.UnitY);
        Approx.Equal(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, q), what: "forward");
        Approx.Equal(right, Vector3.Transform(Vector3.UnitX, q), what: "right");
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0, "up stays up");
    }

    [Fact]
    public void LookRotation_copes_with_looking_straight_up_or_at_nothing()
    {
        // Forward and up are parallel here, so their cross product is zero and gives no right
        // vector. Only forward is checked, as the roll is not determined.
        var up = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Approx.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
        // A zero direction can't be normalized; identity is returned in place of NaN values.
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero, Vector3.UnitY));

        var e = NewEngine();
        var o = e.CreateObject("o");
        o.Transform.Position = new Vector3(1, 0, 1);
        o.Transform.LookAt(new Vector3(1, 0, 5));
        Approx.Equal(Vector3.UnitZ, o.Transform.Forward);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)]
    [InlineData(-1f, 0f)]
    public void Slerp_and_Nlerp_turn_part_way_with_t_clamped(float t, float expectedYaw)
    {
        var a = Quaternion.Identity;
        var b = MathUtil.Yaw(90);
        // Measures the turn as the yaw of the rotated forward vector, so q and -q, which are the
        // same rotation, read alike.
        float Yaw(Quaternion q) => MathUtil.YawOf(Vector3.Transform(Vector3.UnitZ, q));
        Approx.Equal(expectedYaw, Yaw(MathUtil.Slerp(a, b, t)), 1e-3f, "slerp");
        Approx.Equal(expectedYaw, Yaw(MathUtil.Slerp(a, -b, t)), 1e-3f, "slerp takes the short way");
        // Nlerp blends the components and normalizes, so it matches slerp at the ends and the
        // middle but not between. At t = 0.25 it gives about 21.6 degrees against 22.5, hence the
        // wider tolerance there.
        Approx.Equal(expectedYaw, Yaw(MathUtil.Nlerp(a, -b, t)), t is 0.25f ? 2f : 1e-3f, "nlerp");
    }

    /// <summary>
    /// The angles themselves must come back, not just an equal rotation: 270 and 350 have to return
    /// as such and not as -90 and -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 100f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = NewEngine();
        var o = e.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Approx.Equal(new Vector3(x, y, z), o.Transform.EulerAngles, 1e-2f);
    }
}
