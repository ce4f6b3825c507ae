using System.Numerics;

namespace Furlong.Engine.Tests;

public class AnimationTests
{
    private static readonly string[] Leg = { "leg" };

    // A clip that holds the leg at a fixed offset.
    private static AnimationClip Still(string name, Vector3 offset, float length = 1f) =>
        new(name, length, Leg, (_, poses) => poses[0] = new PartPose(offset, Quaternion.Identity));

    // A clip that moves the leg along X by its own time: the pose shows which time was sampled.
    private static AnimationClip Clock(string name, float length) =>
        new(name, length, Leg, (t, poses) => poses[0] = new PartPose(new Vector3(t, 0, 0), Quaternion.Identity));

    private static (TestWorld World, ClipAnimation Anim, Transform Leg) Rig(float frameSeconds, params AnimationClip[] clips)
    {
        var world = TestWorld.Started(e =>
        {
            var horse = e.CreateObject("horse");
            var body = e.CreateObject("body", horse);
            e.CreateObject("leg", body).Transform.LocalPosition = new Vector3(0, -1, 0);
            var anim = horse.AddComponent<ClipAnimation>();
            foreach (var c in clips) anim.AddClip(c);
        }, frameSeconds);
        return (world, world.Object("horse").GetComponent<ClipAnimation>()!, world.Object("leg").Transform);
    }

    [Fact]
    public void A_cross_fade_moves_the_weights_linearly_and_stops_the_faded_clip()
    {
        var (world, anim, leg) = Rig(0.1f, Still("trot", new Vector3(1, 0, 0)), Still("gallop", new Vector3(0, 0, 1)));
        anim["trot"]!.WrapMode = WrapMode.Loop;
        anim["gallop"]!.WrapMode = WrapMode.Loop;
        anim.Play("trot");
        world.Host.Step();
        Approx.Equal(new Vector3(1, 0, 0), leg.LocalPosition);

        anim.CrossFade("gallop", 1f);
        world.Host.Step(5);
        Approx.Equal(0.5f, anim["trot"]!.Weight, 1e-3f, "trot");
        Approx.Equal(0.5f, anim["gallop"]!.Weight, 1e-3f, "gallop");
        Approx.Equal(new Vector3(0.5f, 0, 0.5f), leg.LocalPosition, 1e-3f);
        Assert.True(anim.IsPlaying("trot"));

        world.Host.Step(5);
        Assert.False(anim.IsPlaying("trot"));
        Assert.Equal(1f, anim["gallop"]!.Weight);
        Approx.Equal(new Vector3(0, 0, 1), leg.LocalPosition);
    }

    [Fact]
    public void A_higher_layer_covers_the_lower_by_its_weight_and_leaves_it_playing()
    {
        var (world, anim, leg) = Rig(0.1f, Still("run", new Vector3(1, 0, 0)), Still("jump", new Vector3(0, 2, 0)));
        anim["run"]!.WrapMode = WrapMode.Loop;
        anim["jump"]!.WrapMode = WrapMode.Loop;
        anim["jump"]!.Layer = 1;
        anim.Play("run");
        anim.CrossFade("jump", 0.4f);
        world.Host.Step(2);
        Approx.Equal(new Vector3(0.5f, 1f, 0), leg.LocalPosition, 1e-3f, "half covered");

        world.Host.Step(2);
        Approx.Equal(new Vector3(0, 2, 0), leg.LocalPosition, 1e-3f, "fully covered");
        Assert.True(anim.IsPlaying("run"), "playing a clip of another layer stops nothing");

        anim.Stop("jump");
        world.Host.Step();
        Approx.Equal(new Vector3(1, 0, 0), leg.LocalPosition);
    }

    [Fact]
    public void Play_stops_the_other_clips_of_its_layer_and_stop_returns_the_rest_pose()
    {
        var (world, anim, leg) = Rig(0.1f, Still("a", Vector3.UnitX), Still("b", Vector3.UnitZ));
        anim.DefaultWrapMode = WrapMode.Loop;
        Assert.True(anim.Play());
        Assert.True(anim.IsPlaying("a"), "the first clip added is the default");
        Assert.True(anim.Play("b"));
        Assert.False(anim.IsPlaying("a"));
        Assert.False(anim.Play("missing"));
        world.Host.Step();
        Approx.Equal(Vector3.UnitZ, leg.LocalPosition);

        anim.Stop();
        world.Host.Step();
        Assert.False(anim.IsPlayingAny());
        Approx.Equal(new Vector3(0, -1, 0), leg.LocalPosition);
    }

    [Theory]
    // wrap, speed, seconds played, still playing, leg X (the sampled time; -1 means back at rest)
    [InlineData(WrapMode.Loop, 1f, 1.25f, true, 0.25f)]
    [InlineData(WrapMode.Loop, 2f, 1.25f, true, 0.5f)]
    [InlineData(WrapMode.Once, 1f, 0.5f, true, 0.5f)]
    [InlineData(WrapMode.Once, 1f, 1.25f, false, -1f)]
    [InlineData(WrapMode.HoldLastFrame, 1f, 1.25f, true, 1f)]
    [InlineData(WrapMode.HoldLastFrame, 1f, 5f, true, 1f)]
    [InlineData(WrapMode.Default, 1f, 1.25f, false, -1f)]
    public void Wrap_modes_decide_what_happens_after_the_end(WrapMode wrap, float speed, float seconds, bool playing, float legX)
    {
        var (world, anim, leg) = Rig(0.05f, Clock("clock", 1f));
        anim["clock"]!.WrapMode = wrap;
        anim["clock"]!.Speed = speed;
        anim.Play("clock");
        world.Host.StepSeconds(seconds);

        Assert.Equal(playing, anim.IsPlaying("clock"));
        if (legX < 0) Approx.Equal(new Vector3(0, -1, 0), leg.LocalPosition, 1e-3f, "rest pose");
        else Approx.Equal(legX, leg.LocalPosition.X, 1e-3f, "sampled time");
    }

    [Fact]
    public void Animation_stands_still_at_time_scale_zero()
    {
        var (world, anim, leg) = Rig(0.05f, Clock("clock", 1f));
        anim["clock"]!.WrapMode = WrapMode.Loop;
        anim.Play("clock");
        world.Host.StepSeconds(0.5f);
        world.Engine.Time.TimeScale = 0;
        world.Host.StepSeconds(0.5f);
        Approx.Equal(0.5f, leg.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void A_collider_on_an_animated_part_follows_the_pose()
    {
        var (world, anim, leg) = Rig(0.05f, Still("reach", new Vector3(0, 0, 5)));
        leg.Object.AddComponent<SphereCollider>().Radius = 0.5f;
        anim["reach"]!.WrapMode = WrapMode.Loop;
        Assert.False(world.Engine.Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, 20, out _), "at rest the leg hangs below the ray");
        anim.Play("reach");
        world.Host.Step();
        Assert.True(world.Engine.Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, 20, out var hit));
        Assert.Equal("leg", hit.Object.Name);
        Approx.Equal(4.5f, hit.Distance, 1e-3f);
    }

    // The leg swings and rises over a 0.6 s stride, nowhere near a straight line between samples.
    private static void Swing(float t, Span<PartPose> poses)
    {
        float a = MathF.Tau * t / 0.6f;
        poses[0] = new PartPose(new Vector3(0, 0.1f * MathF.Sin(2 * a), 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f * MathF.Sin(a) + 0.2f * MathF.Cos(3 * a)));
    }

    [Fact]
    public void A_tabulated_clip_plays_the_poses_of_its_function_at_any_time()
    {
        var clip = new AnimationClip("gallop", 0.6f, Leg, Swing, 240);
        Assert.True(clip.IsTabulated);
        var (world, anim, leg) = Rig(1 / 60f, clip);
        anim["gallop"]!.WrapMode = WrapMode.Loop;
        anim["gallop"]!.Speed = 1.37f; // times that fall between the samples, and past the end of the loop
        anim.Play("gallop");
        Span<PartPose> expected = stackalloc PartPose[1];
        for (int frame = 0; frame < 90; frame++)
        {
            world.Host.Step();
            float t = anim["gallop"]!.Time % 0.6f;
            Swing(t, expected);
            Approx.Equal(expected[0].Position, leg.LocalPosition, 1e-3f, $"at {t} s");
            float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(expected[0].Rotation, leg.LocalRotation)), 0, 1));
            Assert.True(angle < 0.002f, $"at {t} s the leg is {angle} rad off its pose");
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", 1, Leg, Swing, -1));
    }

    [Fact]
    public void Rigs_playing_shared_clips_each_take_the_pose_of_their_own_clip_and_time()
    {
        // Eight rigs, two clips, three starting frames: more clip-and-time pairs than are kept at once,
        // met in an interleaved order, and rigs at the same clip and time that share their poses.
        var walk = new AnimationClip("walk", 2f, Leg, (t, poses) => poses[0] = new PartPose(new Vector3(t, 0, 0), Quaternion.Identity), 30);
        var trot = new AnimationClip("trot", 2f, Leg, (t, poses) => poses[0] = new PartPose(new Vector3(0, t, 0), Quaternion.Identity), 30);
        const int rigs = 8;
        var world = TestWorld.Started(e =>
        {
            for (int i = 0; i < rigs; i++)
            {
                var horse = e.CreateObject("horse" + i);
                e.CreateObject("leg", horse);
                var anim = horse.AddComponent<ClipAnimation>();
                anim.AddClip(walk);
                anim.AddClip(trot);
                anim["walk"]!.WrapMode = anim["trot"]!.WrapMode = WrapMode.Loop;
            }
        }, 1 / 60f);
        ClipAnimation Anim(int i) => world.Object("horse" + i).GetComponent<ClipAnimation>()!;
        string ClipOf(int i) => i % 2 == 0 ? "walk" : "trot";
        Span<PartPose> expected = stackalloc PartPose[1];
        for (int frame = 0; frame < 40; frame++)
        {
            for (int i = 0; i < rigs; i++)
                if (frame == i % 3 * 7) Anim(i).Play(ClipOf(i));
            world.Host.Step();
            for (int i = 0; i < rigs; i++)
            {
                var state = Anim(i)[ClipOf(i)]!;
                if (!state.Enabled) continue;
                // The time a looping clip is sampled at, worked out as the player does.
                (i % 2 == 0 ? walk : trot).Evaluate(((state.Time % 2f) + 2f) % 2f, expected);
                var leg = Anim(i).Transform.FindDeep("leg")!;
                Assert.Equal(expected[0].Position, leg.LocalPosition);
            }
        }
    }
}
