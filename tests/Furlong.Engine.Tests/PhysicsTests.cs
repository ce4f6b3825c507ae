/*
 * Checks collider contacts, ray casts, movers that slide along solids and the box overlap test, in
 * small worlds whose answers can be worked out by hand. Box and the world builders place the
 * shapes, StepMover or a direct change of position moves them, and behaviours that write down
 * names record what the engine reported. Contacts come out of physics steps, so those tests step
 * the host before they look, while rays and Overlaps are also asked without a step. For turned
 * boxes the expected answer is calculated independently, by Gap and Corners.
 */
using System.Numerics;

namespace Furlong.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Notes the other object's name in the order the calls arrive, with triggers and collisions
    /// apart, so a test can check order, repeats and the absence of the wrong kind.
    /// </summary>
    private sealed class Contacts : Behaviour
    {
        public readonly List<string> Triggers = new();
        public readonly List<string> Collisions = new();
        protected override void OnTriggerEnter(Collider other) => Triggers.Add(other.Object.Name);
        protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.OtherObject.Name);
    }

    /// <summary>
    /// The position is the box's centre, so a size of 1 reaches 0.5 to either side. Unless told
    /// otherwise the box is a solid that is not static.
    /// </summary>
    private static SceneObject Box(Engine e, string name, Vector3 position, Vector3 size, bool trigger = false, bool isStatic = false)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.IsStatic = isStatic;
        return o;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_entry_is_reported_once_per_entry_to_both_objects(bool staticTrigger)
    {
        var world = TestWorld.Started(e =>
        {
            // The gate spans x from -0.5 to 0.5 and the runner's radius is 0.5, so they overlap
            // while the runner's centre is between -1 and 1.
            Box(e, "gate", Vector3.Zero, new Vector3(1, 4, 4), trigger: true, isStatic: staticTrigger).AddComponent<Contacts>();
            var runner = e.CreateObject("runner");
            runner.Transform.Position = new Vector3(-3, 0, 0);
            runner.AddComponent<SphereCollider>().Radius = 0.5f;
            runner.AddComponent<Contacts>();
            runner.AddComponent<StepMover>().PerStep = new Vector3(0.1f, 0, 0);
        });
        var runner = world.Object("runner");
        var gate = world.Object("gate").GetComponent<Contacts>()!;
        var mover = runner.GetComponent<StepMover>()!;

        // Sixty steps of 0.1 carry the runner from -3 to 3, in and out again, with some twenty
        // steps spent inside that must not report a second entry.
        world.Host.Step(60); // through the gate and out the other side
        Assert.Equal(new[] { "runner" }, gate.Triggers);
        Assert.Equal(new[] { "gate" }, runner.GetComponent<Contacts>()!.Triggers);

        mover.PerStep = -mover.PerStep; // back through it
        world.Host.Step(60);
        Assert.Equal(2, gate.Triggers.Count);

        // Standing still inside it counts one entry, however long.
        runner.Transform.Position = Vector3.Zero;
        mover.PerStep = Vector3.Zero;
        world.Host.Step(30);
        Assert.Equal(3, gate.Triggers.Count);
        // A trigger reports entries alone, never a collision as well.
        Assert.Empty(gate.Collisions);
    }

    // A moving collider remembers the statics near it between steps; each way of a static turning up
    // where the runner already stands, or the runner turning up somewhere new, must still be seen.
    [Theory]
    [InlineData("created on the runner")]
    [InlineData("moved onto the runner")]
    [InlineData("runner jumps to a far gate")]
    [InlineData("runner jumps a few metres")]
    public void A_runner_that_has_stood_still_for_a_while_still_enters_a_gate_that_turns_up_on_it(string how)
    {
        var world = TestWorld.Started(e =>
        {
            var runner = e.CreateObject("runner");
            runner.AddComponent<SphereCollider>().Radius = 0.5f;
            runner.AddComponent<Contacts>();
            // All three gates stay clear of the runner at the origin: the nearest begins at x = 4,
            // while the runner reaches 0.5.
            Box(e, "far gate", new Vector3(200, 0, 120), new Vector3(1, 4, 4), trigger: true, isStatic: true);
            Box(e, "near gate", new Vector3(4.5f, 0, 0), new Vector3(1, 4, 4), trigger: true, isStatic: true);
            Box(e, "away", new Vector3(0, 0, 60), new Vector3(1, 4, 4), trigger: true, isStatic: true);
        });
        // Lets the runner settle, so that what it remembers about nearby statics is in place
        // before the change that must overturn it.
        world.Host.Step(10);
        var runner = world.Object("runner");
        Assert.Empty(runner.GetComponent<Contacts>()!.Triggers);

        string expected;
        switch (how)
        {
            case "created on the runner":
                Box(world.Engine, "late gate", Vector3.Zero, new Vector3(1, 4, 4), trigger: true, isStatic: true);
                expected = "late gate";
                break;
            case "moved onto the runner":
                // The gate then spans x from -0.3 to 0.7, over the runner's centre.
                world.Object("away").Transform.Position = new Vector3(0.2f, 0, 0);
                expected = "away";
                break;
            case "runner jumps to a far gate":
                runner.Transform.Position = new Vector3(200, 0, 120);
                expected = "far gate";
                break;
            default:
                // A shorter jump than the one to the far gate, to a static that may already be
                // among the remembered ones.
                runner.Transform.Position = new Vector3(4.5f, 0, 0);
                expected = "near gate";
                break;
        }
        // One step has to be enough; a memory refreshed a step later would leave the list empty.
        world.Host.Step();
        Assert.Equal(new[] { expected }, runner.GetComponent<Contacts>()!.Triggers);
    }

    [Fact]
    public void A_runner_landing_on_several_gates_at_once_hears_of_them_the_ground_first_then_in_the_order_they_were_made()
    {
        var world = TestWorld.Started(e =>
        {
            var runner = e.CreateObject("runner");
            // Here the runner is inside "wide", which spans x from -38.5 to 1.5, and touches
            // "ground", whose top is at -0.3, but is far from "small", which begins at 0.5.
            runner.Transform.Position = new Vector3(-10, 0, 0);
            runner.AddComponent<SphereCollider>().Radius = 0.5f;
            runner.AddComponent<Contacts>();
            // The small gate lies in one square of the index, the wide one across several to its left.
            Box(e, "small", new Vector3(1, 0, 0), new Vector3(1, 4, 4), trigger: true, isStatic: true);
            Box(e, "wide", new Vector3(-18.5f, 0, 0), new Vector3(40, 4, 4), trigger: true, isStatic: true);
            Box(e, "ground", new Vector3(0, -0.4f, 0), new Vector3(1000, 0.2f, 1000), trigger: true, isStatic: true);
        });
        world.Host.Step(3);
        var contacts = world.Object("runner").GetComponent<Contacts>()!;
        // "ground" was made last and is still heard first; creation order holds among the others.
        Assert.Equal(new[] { "ground", "wide" }, contacts.Triggers);

        contacts.Triggers.Clear();
        world.Object("runner").Transform.Position = new Vector3(1, 0, 0);
        world.Host.Step();
        // At x = 1 the runner is in all three, but it never left "ground" and "wide", so "small"
        // is the one new entry.
        Assert.Equal(new[] { "small" }, contacts.Triggers);

        // Leave everything, then land on all three in one step.
        contacts.Triggers.Clear();
        // At a height of 50 nothing is touched. The step that follows is needed for the old
        // contacts to end; without it the return would not count as entries.
        world.Object("runner").Transform.Position = new Vector3(1, 50, 0);
        world.Host.Step();
        world.Object("runner").Transform.Position = new Vector3(1, 0, 0);
        world.Host.Step();
        Assert.Equal(new[] { "ground", "small", "wide" }, contacts.Triggers);
    }

    [Fact]
    public void Inactive_objects_take_no_part_and_enter_again_when_reactivated()
    {
        var world = TestWorld.Started(e =>
        {
            // The gate is four units wide and the ball sits at its centre, so activity alone
            // decides whether they are in contact.
            Box(e, "gate", Vector3.Zero, Vector3.One * 4, trigger: true).AddComponent<Contacts>();
            Box(e, "ball", Vector3.Zero, Vector3.One);
        });
        var gate = world.Object("gate").GetComponent<Contacts>()!;
        world.Host.Step();
        world.Object("ball").SetActive(false);
        world.Host.Step(5);
        // Still the one entry from the first step: switching the ball off reports nothing new.
        Assert.Single(gate.Triggers);
        world.Object("ball").SetActive(true);
        world.Host.Step();
        Assert.Equal(2, gate.Triggers.Count);
    }

    [Fact]
    public void Two_solids_that_start_to_touch_report_a_collision_with_the_other_object_and_nothing_is_pushed()
    {
        var world = TestWorld.Started(e =>
        {
            // The wall begins at x = 1.5 and the cart reaches 0.5 ahead of its centre, so they
            // meet when the cart is at about x = 1.
            Box(e, "wall", new Vector3(2, 0, 0), Vector3.One, isStatic: true).AddComponent<Contacts>();
            var cart = Box(e, "cart", Vector3.Zero, Vector3.One);
            cart.AddComponent<Contacts>();
            cart.AddComponent<StepMover>().PerStep = new Vector3(0.1f, 0, 0);
        });
        world.Host.Step(30);
        Assert.Equal(new[] { "cart" }, world.Object("wall").GetComponent<Contacts>()!.Collisions);
        Assert.Equal(new[] { "wall" }, world.Object("cart").GetComponent<Contacts>()!.Collisions);
        Assert.Empty(world.Object("cart").GetComponent<Contacts>()!.Triggers);
        // Thirty steps of 0.1 make 3, the full distance. The cart does not set SlidesAlongSolids,
        // so contact is reported without holding it back.
        Approx.Equal(3f, world.Object("cart").Transform.Position.X, 1e-3f, "the cart passed through");
    }

    // Along +Z from the origin: a sphere around the origin, a trigger at 2, solids at 5 and 10.
    private static TestWorld RayWorld() => TestWorld.Started(e =>
    {
        // The ray of the tests starts in the middle of this sphere, which therefore must not count
        // as a hit.
        e.CreateObject("around-origin").AddComponent<SphereCollider>().Radius = 1f;
        Box(e, "trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        Box(e, "near", new Vector3(0, 0, 5), Vector3.One, isStatic: true);
        var far = e.CreateObject("far");
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent<SphereCollider>().Radius = 1f;
    });

    /// <summary>
    /// The near box is one unit deep, so its face is at 5 - 0.5 = 4.5 and a ray of 4.4 falls just
    /// short. With it switched off, the far sphere is met at 10 - 1 = 9. The trigger at 2 is passed
    /// in all rows.
    /// </summary>
    [Theory]
    [InlineData(100f, "", "near", 4.5f)]
    [InlineData(4.4f, "", null, 0f)]
    [InlineData(100f, "near", "far", 9f)]
    [InlineData(100f, "near far", null, 0f)]
    public void A_ray_hits_the_nearest_solid_it_does_not_start_in(float maxDistance, string deactivate, string? expected, float distance)
    {
        var world = RayWorld();
        // Dropping empty entries makes "" mean no object at all, where a plain split would ask the
        // world for an object with an empty name.
        foreach (var name in deactivate.Split(' ', StringSplitOptions.RemoveEmptyEntries)) world.Object(name).SetActive(false);

        // Asked before any physics step has run, as a behaviour's first frame might.
        bool hit = world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, out var h);
        Assert.Equal(expected is not null, hit);
        // Rows without a hit end here, so the second ray below is asked just where one is
        // expected.
        if (expected is null) return;
        Assert.Equal(expected, h.Object.Name);
        Approx.Equal(distance, h.Distance, 1e-3f, "distance");
        Approx.Equal(new Vector3(0, 0, distance), h.Point, 1e-3f, "point");

        world.Host.Step(3);
        // The direction is three units long this time, and the same object must be found after
        // steps have run.
        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3, maxDistance, out var again));
        Assert.Equal(expected, again.Object.Name);
    }

    [Fact]
    public void A_ray_sees_a_static_solid_created_after_the_scene_started()
    {
        var world = RayWorld();
        world.Host.Step();
        // Its face is at 2.5, in front of the near box at 4.5. No step runs before the ray, so the
        // query itself has to notice the new static.
        Box(world.Engine, "late", new Vector3(0, 0, 3), Vector3.One, isStatic: true);
        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var h));
        Assert.Equal("late", h.Object.Name);
    }

    /// <summary>
    /// The rows move the wall itself, move its parent or change its size, in that order.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_static_solid_that_is_moved_anyway_is_found_at_its_new_place(bool moveParent, bool resize)
    {
        var world = TestWorld.Started(e =>
        {
            var holder = e.CreateObject("holder");
            var wall = Box(e, "wall", new Vector3(0, 0, 5), Vector3.One, isStatic: true);
            // The holder is at the origin, so taking it as parent leaves the wall at z = 5.
            wall.Transform.SetParent(holder.Transform);
        });
        // Steps first, so the wall has been part of the running world at its old place before it
        // is changed.
        world.Host.Step(2);
        var wall = world.Object("wall");
        // A depth of 5 around z = 5 brings the face to 2.5. Either move puts the centre at z = 8
        // and the face at 7.5.
        if (resize) wall.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 5);
        else if (moveParent) world.Object("holder").Transform.Position = new Vector3(0, 0, 3);
        else wall.Transform.Position = new Vector3(0, 0, 8);
        world.Host.Step();

        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var h));
        Approx.Equal(resize ? 2.5f : 7.5f, h.Distance, 1e-3f);
    }

    [Fact]
    public void A_ray_hits_a_rotated_box_on_its_surface()
    {
        var world = TestWorld.Started(e =>
        {
            var o = Box(e, "diamond", new Vector3(0, 0, 5), Vector3.One * 2);
            o.Transform.Rotation = MathUtil.Yaw(45);
        });
        Assert.True(world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, out var h));
        // Turned by 45 degrees, the box shows the ray an edge at half its diagonal: 5 - 1.414,
        // about 3.586. Its unturned face, or a sphere of radius 1, would give 4.
        Approx.Equal(5 - MathF.Sqrt(2), h.Distance, 1e-3f);
    }

    /// <summary>
    /// Builds the same scene turned by railYaw as a whole: rail and direction of travel turn
    /// together, so the result can be turned back and compared with one set of numbers. A step
    /// moves the horse 0.05 towards the rail and 0.2 along it.
    /// </summary>
    private static TestWorld RailWorld(float railYaw, bool blocks = true, bool onChild = false) => TestWorld.Started(e =>
    {
        // A long rail whose inner face runs through x = 2 (before its yaw about the origin's line).
        var rail = Box(e, "rail", new Vector3(2.5f, 0, 0), new Vector3(1, 1, 200), isStatic: true);
        rail.Transform.Rotation = MathUtil.Yaw(railYaw);
        // The centre is turned about the origin too; a rotation alone would spin the rail in place
        // and let its face miss the horse's path.
        rail.Transform.Position = Vector3.Transform(new Vector3(2.5f, 0, 0), MathUtil.Yaw(railYaw));
        rail.GetComponent<BoxCollider>()!.BlocksMovers = blocks;

        var horse = e.CreateObject("horse");
        var body = onChild ? e.CreateObject("body", horse) : horse;
        var sphere = body.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.SlidesAlongSolids = true;
        // With the collider on a child, the slide has to correct the horse and not the body, or
        // the two would drift apart.
        if (onChild) sphere.MoverRoot = horse.Transform;
        horse.AddComponent<StepMover>().PerStep = Vector3.Transform(new Vector3(0.05f, 0, 0.2f), MathUtil.Yaw(railYaw));
    });

    [Theory]
    [InlineData(0f, false)]
    [InlineData(30f, false)]
    [InlineData(-60f, false)]
    [InlineData(0f, true)]
    public void A_mover_slides_along_a_blocking_solid_instead_of_passing_it(float railYaw, bool colliderOnChild)
    {
        var world = RailWorld(railYaw, onChild: colliderOnChild);
        world.Host.Step(100);
        // The conjugate undoes the yaw, so x is again the direction into the rail and z the one
        // along it.
        var unturned = Vector3.Transform(world.Object("horse").Transform.Position, Quaternion.Conjugate(MathUtil.Yaw(railYaw)));

        // The face is at 2 and the radius 0.5, so the centre stops at 1.5, reached after 30 steps.
        // The range allows one step's 0.05 below that and a small tolerance above.
        Assert.InRange(unturned.X, 1.45f, 1.5f + 1e-3f);
        // One hundred steps of 0.2 make 20: the rail takes away the movement into it and none of
        // the movement along it.
        Assert.InRange(unturned.Z, 19.9f, 20.1f);
        Approx.Equal(0f, unturned.Y, 1e-4f, "a mover is never lifted");
    }

    [Fact]
    public void A_solid_that_does_not_block_movers_lets_them_through()
    {
        var world = RailWorld(0, blocks: false);
        world.Host.Step(100);
        // One hundred steps of 0.05 carry the horse to 5, far beyond the rail's inner face.
        Approx.Equal(5f, world.Object("horse").Transform.Position.X, 1e-3f);
    }

    // The gap between two boxes along an axis, from their corners: positive when the axis separates them.
    private static float Gap(Vector3 axis, Vector3[] a, Vector3[] b)
    {
        // Starts from reversed extremes, so the first corner sets both ends. Spans of 0 to 2 and 3
        // to 4 give max(3 - 2, 0 - 4) = 1, a gap; spans of 0 to 2 and 1 to 4 give max(-1, -4) =
        // -1, an overlap of 1. The axis must have unit length for this to be a distance.
        float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
        foreach (var p in a) { float v = Vector3.Dot(p, axis); aMin = MathF.Min(aMin, v); aMax = MathF.Max(aMax, v); }
        foreach (var p in b) { float v = Vector3.Dot(p, axis); bMin = MathF.Min(bMin, v); bMax = MathF.Max(bMax, v); }
        return MathF.Max(bMin - aMax, aMin - bMax);
    }

    /// <summary>
    /// The three low bits of i choose the side on x, y and z, which yields the eight combinations:
    /// i = 5 is binary 101, so +x, -y, +z. Scaling comes before turning, since the size is measured
    /// along the box's own axes.
    /// </summary>
    private static Vector3[] Corners(Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            corners[i] = centre + Vector3.Transform(local, rotation);
        }
        return corners;
    }

    [Fact]
    public void Turned_boxes_touch_exactly_when_no_face_or_edge_direction_separates_them()
    {
        // Thin gates, horse-sized boxes and tilted ones, near enough to one another that the
        // boxes around them mostly overlap; checked against the corners' projections.
        var rng = new Random(11);
        // Widths and depths run from 0.2 to 10.2 and heights from 0.2 to 4.2. The fixed seed
        // repeats the same cases, so a failing case number can be found again; changing the order
        // of the random draws changes them all.
        Vector3 RandomSize() => new(0.2f + 10 * rng.NextSingle(), 0.2f + 4 * rng.NextSingle(), 0.2f + 10 * rng.NextSingle());
        Quaternion RandomTurn() => Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
        // Position, rotation and size of the first box, then the same three for the second.
        var cases = new List<(Vector3 P, Quaternion R, Vector3 S, Vector3 Q, Quaternion T, Vector3 U)>();
        for (int i = 0; i < 600; i++)
        {
            bool level = i % 3 == 0; // turned about the vertical only, as on the track
            var r = level ? MathUtil.Yaw(360 * rng.NextSingle()) : RandomTurn();
            var t = level ? MathUtil.Yaw(360 * rng.NextSingle()) : RandomTurn();
            // The second centre lies within 6 of the first sideways and within 2 in height, close
            // enough for both outcomes to be common.
            var q = new Vector3(12 * rng.NextSingle() - 6, 4 * rng.NextSingle() - 2, 12 * rng.NextSingle() - 6);
            cases.Add((Vector3.Zero, r, RandomSize(), q, t, RandomSize()));
        }
        var boxes = new List<(BoxCollider A, BoxCollider B)>();
        var world = TestWorld.Started(e =>
        {
            foreach (var c in cases)
            {
                var a = Box(e, "a", c.P, c.S);
                var b = Box(e, "b", c.Q, c.U);
                a.Transform.Rotation = c.R;
                b.Transform.Rotation = c.T;
                // Added in the order of the cases, so the same index finds a pair and its numbers.
                // All pairs share one world, but Overlaps is asked about two colliders at a time.
                boxes.Add((a.GetComponent<BoxCollider>()!, b.GetComponent<BoxCollider>()!));
            }
        });
        int touching = 0, apart = 0;
        for (int i = 0; i < cases.Count; i++)
        {
            var c = cases[i];
            var ca = Corners(c.P, c.R, c.S);
            var cb = Corners(c.Q, c.T, c.U);
            // Two boxes are apart exactly when some axis separates their projections, and it is
            // enough to try the three face directions of each box and the nine cross products of
            // their edges, 15 at most.
            var axesA = new[] { Vector3.Transform(Vector3.UnitX, c.R), Vector3.Transform(Vector3.UnitY, c.R), Vector3.Transform(Vector3.UnitZ, c.R) };
            var axesB = new[] { Vector3.Transform(Vector3.UnitX, c.T), Vector3.Transform(Vector3.UnitY, c.T), Vector3.Transform(Vector3.UnitZ, c.T) };
            var axes = new List<Vector3>(axesA.Concat(axesB));
            foreach (var x in axesA)
                foreach (var y in axesB)
                {
                    var n = Vector3.Cross(x, y);
                    // Parallel edges give a cross product near zero that has no usable direction.
                    // Leaving it out loses nothing, because the face directions already cover that
                    // case.
                    if (n.LengthSquared() > 1e-6f) axes.Add(Vector3.Normalize(n));
                }
            // One separating axis is enough, so the largest gap decides: above zero the boxes are
            // apart, below zero they overlap on all axes.
            float gap = axes.Max(ax => Gap(ax, ca, cb));
            if (MathF.Abs(gap) < 1e-3f) continue; // grazing: either answer is fair
            bool expected = gap < 0;
            Assert.True(expected == world.Engine.Physics.Overlaps(boxes[i].A, boxes[i].B), $"case {i}: gap {gap}");
            if (expected) touching++; else apart++;
        }
        // Guards the test itself: if nearly all cases fell on one side, an Overlaps with a
        // constant answer could almost pass.
        Assert.True(touching > 100 && apart > 100, $"{touching} touching, {apart} apart");
    }

    [Theory]
    [InlineData("near", "", true)]
    [InlineData("far", "", false)]          // the untagged solid in front hides it
    [InlineData("far", "near", true)]
    [InlineData("trigger", "", false)]      // rays pass through triggers
    [InlineData("around-origin", "", false)] // the ray starts inside it
    public void A_ray_asked_for_a_tag_answers_only_when_the_nearest_solid_it_hits_wears_it(string tagged, string deactivate, bool expected)
    {
        var world = RayWorld();
        // Tagged by the row, so the same world serves for a solid in front, one behind, a trigger
        // and the sphere around the start.
        world.Object(tagged).Tag = "Hurdle";
        foreach (var name in deactivate.Split(' ', StringSplitOptions.RemoveEmptyEntries)) world.Object(name).SetActive(false);
        world.Host.Step();

        bool hit = world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, "Hurdle", out var h);
        Assert.Equal(expected, hit);
        if (hit) Assert.Equal(tagged, h.Object.Name);
        bool plain = world.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var nearest);
        // Ties the two forms of Raycast together: the tagged one must hit exactly when the plain
        // one hits an object with that tag. The object is looked at only after a plain hit.
        Assert.Equal(plain && nearest.Object.Tag == "Hurdle", hit);
    }

    private sealed class SharedContacts : Behaviour
    {
        /// <summary>
        /// One list shared by all boxes, set as they are built, so the order of calls across
        /// different objects can be compared.
        /// </summary>
        public List<string> Heard = null!;
        protected override void OnCollisionEnter(Collision collision) => Heard.Add(Object.Name + ":" + collision.OtherObject.Name);
    }

    [Fact]
    public void Moving_solids_that_meet_are_reported_in_the_order_they_were_made_whatever_their_places()
    {
        var log = new List<string>();
        // This is the order of creation. It differs from the alphabet and from both rows below, so
        // sorting by name or place would show.
        var names = new[] { "c", "a", "d", "b", "e" };
        var world = TestWorld.Started(e =>
        {
            // All five start on the same spot and overlap there, so they must be placed before the
            // first step or every pair would be logged.
            foreach (var name in names) Box(e, name, new Vector3(0, 50, 0), new Vector3(2, 2, 2)).AddComponent<SharedContacts>().Heard = log;
        });
        // Takes the x values in the order of names, not in the order of the row.
        void Place(params float[] xs)
        {
            for (int i = 0; i < names.Length; i++)
                world.Object(names[i]).Transform.Position = new Vector3(xs[i], 0, names[i] == "e" ? 10 : 0);
        }
        // In a row along x (a, b, c, d), each box overlapping its neighbours; "e" shares a's x but stands apart in z.
        Place(3f, 0f, 4.5f, 1.5f, 0f);
        world.Host.Step();
        // Boxes 2 wide and 1.5 apart overlap their direct neighbours and miss the next ones, which
        // are 3 away. The pairs follow the creation order of the earlier box, then of the later
        // one: c with d, c with b, a with b. Within a pair the box made first hears first.
        Assert.Equal(new[] { "c:d", "d:c", "c:b", "b:c", "a:b", "b:a" }, log);

        // Apart, then the row the other way round (d, c, b, a): the same pairs, reported in the same order.
        log.Clear();
        Place(100f, 200f, 300f, 400f, 500f);
        // This step ends the old contacts; without it the pairs would count as still touching and
        // report nothing new.
        world.Host.Step();
        Place(1.5f, 4.5f, 0f, 3f, 4.5f);
        world.Host.Step();
        Assert.Equal(new[] { "c:d", "d:c", "c:b", "b:c", "a:b", "b:a" }, log);
    }
}
