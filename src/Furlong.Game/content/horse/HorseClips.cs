using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// The horse rig's clips as pose functions of time. Every clip poses the same parts (all of
/// <see cref="HorseRig.PartNames"/> but the cap), so a clip on a higher layer covers the gait below it.
/// Lengths at speed 1: "Idle03" 3 s, "Gallop" 0.6 s, "Trot" 0.8 s, "Jump" 1 s, "Death" 1.6 s (still from
/// 1.2 s on), "Idlle" 4 s, "Idle01" 3 s, "Idle02" 2.5 s, "longidle" 8 s.
/// </summary>
public static class HorseClips
{
    public const string Idle03 = "Idle03", Gallop = "Gallop", Trot = "Trot", Jump = "Jump", Death = "Death";
    public const string Idlle = "Idlle", Idle01 = "Idle01", Idle02 = "Idle02", LongIdle = "longidle";

    /// <summary>The highest the jump lifts the body, reached halfway through the clip.</summary>
    public const float JumpHeight = 1.9f;
    public const float JumpLength = 1f;
    public const float DeathLength = 1.6f;

    /// <summary>From this clip time on the death pose no longer changes.</summary>
    public const float DeathSettled = 1.2f;

    /// <summary>Every clip name.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { Idle03, Gallop, Trot, Jump, Death, Idlle, Idle01, Idle02, LongIdle };

    /// <summary>The parts the clips move, in the order the pose functions write them.</summary>
    public static IReadOnlyList<string> AnimatedParts { get; } = HorseRig.PartNames.Where(p => p != HorseRig.RiderCap).ToArray();

    /// <summary>Samples a second the clips are worked out at, once for every rig: finer than any frame at the fastest gallop.</summary>
    private const float SamplesPerSecond = 240f;

    // Built once and shared: the poses depend on clip time alone, and each rig keeps its own playing state.
    private static readonly AnimationClip[] Clips =
    {
        new(Idle03, 3f, AnimatedParts, SampleIdle03, SamplesPerSecond),
        new(Gallop, 0.6f, AnimatedParts, SampleGallop, SamplesPerSecond),
        new(Trot, 0.8f, AnimatedParts, SampleTrot, SamplesPerSecond),
        new(Jump, JumpLength, AnimatedParts, SampleJump, SamplesPerSecond),
        new(Death, DeathLength, AnimatedParts, SampleDeath, SamplesPerSecond),
        new(Idlle, 4f, AnimatedParts, SampleGraze, SamplesPerSecond),
        new(Idle01, 3f, AnimatedParts, SampleWeightShift, SamplesPerSecond),
        new(Idle02, 2.5f, AnimatedParts, SampleNod, SamplesPerSecond),
        new(LongIdle, 8f, AnimatedParts, SampleLookAround, SamplesPerSecond),
    };

    /// <summary>
    /// Adds every clip, loops by default, "Jump" once on layer 1 (over the gait), "Death" holding its
    /// last frame, and plays "Idle03".
    /// </summary>
    public static void AddAll(ClipAnimation animation)
    {
        foreach (var clip in Clips) animation.AddClip(clip);
        animation.DefaultWrapMode = WrapMode.Loop;
        animation.DefaultClip = Idle03;
        animation[Jump]!.WrapMode = WrapMode.Once;
        animation[Jump]!.Layer = 1;
        animation[Death]!.WrapMode = WrapMode.HoldLastFrame;
        animation.Play(Idle03);
    }

    /// <summary>The body's lift above standing height at a time into "Jump".</summary>
    public static float JumpLift(float t)
    {
        if (t <= 0 || t >= JumpLength) return 0;
        if (t < 0.1f) return -0.1f * MathF.Sin(MathF.PI * t / 0.1f);
        if (t > 0.9f) return -0.1f * MathF.Sin(MathF.PI * (t - 0.9f) / 0.1f);
        return JumpHeight * MathF.Sin(MathF.PI * (t - 0.1f) / 0.8f);
    }

    private const float Tau = MathF.Tau;
    private const float RiderStanding = -25f;

    private static void SampleIdle03(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        float breath = MathF.Sin(Tau * t / 3f);
        p.Lift = 0.015f * breath;
        p.NeckPitch = 2f * MathF.Sin(Tau * t / 3f + 1f);
        p.TailPitch = 4f;
        p.TailYaw = 8f * MathF.Sin(Tau * t / 1.5f);
        p.RiderLean = RiderStanding + breath;
        p.Write(poses);
    }

    private static void SampleGraze(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        float g = 0.5f - 0.5f * MathF.Cos(Tau * t / 4f);
        p.NeckPitch = 42f * g;
        p.HeadPitch = 18f * g;
        p.Lift = -0.03f * g;
        p.FLs = p.FRs = 4f * g;
        p.TailYaw = 6f * MathF.Sin(Tau * t / 2f);
        p.RiderLean = RiderStanding;
        p.Write(poses);
    }

    private static void SampleWeightShift(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        float s = MathF.Sin(Tau * t / 3f);
        p.Roll = 2.5f * s;
        p.BLk = 25f * (0.5f + 0.5f * s);
        p.BLs = 6f * (0.5f + 0.5f * s);
        p.NeckYaw = 6f * s;
        p.TailYaw = 10f * MathF.Sin(Tau * t);
        p.RiderLean = RiderStanding;
        p.Write(poses);
    }

    private static void SampleNod(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        float nod = MathF.Sin(2 * Tau * t / 2.5f);
        p.NeckPitch = 12f * MathF.Max(0, nod) * MathF.Max(0, nod) - 4f;
        p.HeadPitch = 8f * nod;
        p.TailYaw = 12f * MathF.Sin(Tau * t / 1.25f);
        p.RiderLean = RiderStanding + 2f * MathF.Sin(Tau * t / 2.5f);
        p.Write(poses);
    }

    private static void SampleLookAround(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        p.NeckYaw = 25f * MathF.Sin(Tau * t / 8f);
        p.NeckPitch = 5f * MathF.Sin(2 * Tau * t / 8f);
        if (t > 4.5f && t < 6.5f)
        {
            // Pawing the ground twice with the right fore.
            float paw = MathF.Sin(MathF.PI * (t - 4.5f));
            paw *= paw;
            p.FRs = 25f * paw;
            p.FRk = 70f * paw;
        }
        p.TailYaw = 8f * MathF.Sin(Tau * t / 2f);
        p.RiderLean = RiderStanding;
        p.RiderHeadPitch = 6f * MathF.Sin(Tau * t / 8f);
        p.Write(poses);
    }

    // Transverse gallop, right lead: right hind, left hind, right fore, left fore, then all four off the ground.
    private static void SampleGallop(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        float c = t / 0.6f;
        Leg(c, 0.00f, 0.26f, 30f, 35f, 65f, out p.BRs, out p.BRk);
        Leg(c, 0.10f, 0.26f, 30f, 35f, 65f, out p.BLs, out p.BLk);
        Leg(c, 0.32f, 0.26f, 38f, 30f, 85f, out p.FRs, out p.FRk);
        Leg(c, 0.42f, 0.26f, 38f, 30f, 85f, out p.FLs, out p.FLk);
        p.Lift = 0.07f * MathF.Cos(Tau * (c - 0.8f));
        p.Pitch = 4f * MathF.Sin(Tau * (c - 0.1f));
        p.NeckPitch = 24f + 7f * MathF.Sin(Tau * (c - 0.35f));
        p.HeadPitch = -12f;
        p.TailPitch = 45f + 8f * MathF.Sin(Tau * c);
        p.RiderLean = 8f;
        p.RiderOffset = new Vector3(0, -0.5f * p.Lift, 0);
        p.Write(poses);
    }

    // Trot: the diagonal pairs (left fore with right hind, right fore with left hind) move together.
    private static void SampleTrot(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        float c = t / 0.8f;
        Leg(c, 0.0f, 0.42f, 20f, 18f, 55f, out p.FLs, out p.FLk);
        Leg(c, 0.0f, 0.42f, 18f, 20f, 40f, out p.BRs, out p.BRk);
        Leg(c, 0.5f, 0.42f, 20f, 18f, 55f, out p.FRs, out p.FRk);
        Leg(c, 0.5f, 0.42f, 18f, 20f, 40f, out p.BLs, out p.BLk);
        float beat = MathF.Cos(2 * Tau * c);
        p.Lift = 0.04f * beat;
        p.Pitch = 1.5f * MathF.Sin(2 * Tau * c);
        p.NeckPitch = 10f + 3f * MathF.Sin(2 * Tau * c);
        p.TailPitch = 18f;
        p.RiderLean = -12f;
        p.RiderOffset = new Vector3(0, 0.05f * (0.5f + 0.5f * beat), 0);
        p.Write(poses);
    }

    private static void SampleJump(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        t = Math.Clamp(t, 0, JumpLength);
        float env = MathF.Sin(MathF.PI * t / JumpLength);
        float air = t > 0.1f && t < 0.9f ? MathF.Sin(MathF.PI * (t - 0.1f) / 0.8f) : 0f;
        float tuck = MathF.Max(air, 0.6f * env);
        p.Lift = JumpLift(t);
        p.Pitch = -8f * MathF.Sin(Tau * t / JumpLength);
        p.FLs = p.FRs = 45f * tuck;
        p.FLk = p.FRk = 120f * tuck;
        float push = t < 0.2f ? MathF.Sin(MathF.PI * t / 0.2f) : 0f;
        p.BLs = p.BRs = -20f * tuck - 25f * push;
        p.BLk = p.BRk = 85f * tuck;
        p.NeckPitch = 8f * MathF.Sin(Tau * t / JumpLength) - 6f * env;
        p.TailPitch = 40f * env;
        p.RiderLean = 15f * env;
        p.RiderOffset = new Vector3(0, 0.06f * env, 0);
        p.Write(poses);
    }

    // The legs buckle, then the horse rolls onto its left side and lies still; the rider is thrown clear.
    private static void SampleDeath(float t, Span<PartPose> poses)
    {
        var p = new Pose();
        float buckle = Smooth(t / 0.5f);
        float roll = Smooth((t - 0.3f) / (DeathSettled - 0.3f));
        p.Lift = -0.6f * buckle - 0.63f * roll;
        p.Roll = 86f * roll;
        float frontFlex = 90f * buckle * (1 - roll) + 12f * roll;
        float backFlex = 70f * buckle * (1 - roll) + 8f * roll;
        p.FLk = p.FRk = frontFlex;
        p.BLk = p.BRk = backFlex;
        p.FLs = p.FRs = 20f * roll;
        p.BLs = p.BRs = -15f * roll;
        p.NeckYaw = -45f * roll;
        p.NeckPitch = 20f * roll;
        p.HeadPitch = 10f * roll;
        p.TailPitch = -5f * roll;
        p.RiderOffset = new Vector3(-0.4f, 0.7f, 0.25f) * roll;
        p.RiderLean = -38f * roll;
        p.Write(poses);
    }

    /// <summary>
    /// One leg over a stride: on the ground from <paramref name="strike"/> for <paramref name="stance"/>
    /// of the cycle, sweeping from forward to back; then it swings forward again with the knee folded.
    /// </summary>
    private static void Leg(float cycle, float strike, float stance, float reachForward, float reachBack, float flexMax, out float swing, out float flex)
    {
        float q = cycle - strike;
        q -= MathF.Floor(q);
        if (q < stance)
        {
            float s = q / stance;
            swing = reachForward + (-reachBack - reachForward) * s;
            flex = 6f * MathF.Sin(MathF.PI * s);
        }
        else
        {
            float s = (q - stance) / (1 - stance);
            swing = -reachBack + (reachForward + reachBack) * Smooth(s);
            flex = flexMax * MathF.Sin(MathF.PI * s);
        }
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    /// <summary>The joint angles of one moment, in degrees; written out in the order of <see cref="AnimatedParts"/>.</summary>
    private struct Pose
    {
        public float Lift, Pitch, Roll;           // body: up, nose-down, toward lying on its left side
        public float NeckPitch, NeckYaw, HeadPitch; // positive pitch lowers the head
        public float TailPitch, TailYaw;          // positive pitch raises the tail out behind
        public float FLs, FLk, FRs, FRk, BLs, BLk, BRs, BRk; // leg swing forward and knee flex
        public Vector3 RiderOffset;
        public float RiderLean, RiderHeadPitch;   // positive leans forward

        public readonly void Write(Span<PartPose> poses)
        {
            poses[0] = new PartPose(HorseRig.BodyRest + new Vector3(0, Lift, 0), Euler(Pitch, 0, Roll));
            poses[1] = new PartPose(HorseRig.NeckRest, Euler(NeckPitch, NeckYaw, 0));
            poses[2] = new PartPose(HorseRig.HeadRest, Euler(HeadPitch, 0, 0));
            poses[3] = new PartPose(HorseRig.TailRest, Euler(TailPitch, TailYaw, 0));
            WriteLeg(poses, 4, -HorseRig.HipX, HorseRig.HipZ, FLs, FLk, front: true);
            WriteLeg(poses, 6, HorseRig.HipX, HorseRig.HipZ, FRs, FRk, front: true);
            WriteLeg(poses, 8, -HorseRig.HipX, -HorseRig.HipZ, BLs, BLk, front: false);
            WriteLeg(poses, 10, HorseRig.HipX, -HorseRig.HipZ, BRs, BRk, front: false);
            poses[12] = new PartPose(HorseRig.RiderRest + RiderOffset, Euler(RiderLean, 0, 0));
            poses[13] = new PartPose(HorseRig.RiderHeadRest, Euler(RiderHeadPitch - 0.6f * RiderLean, 0, 0));
        }

        private static void WriteLeg(Span<PartPose> poses, int index, float x, float z, float swing, float flex, bool front)
        {
            // A forelimb's knee folds the hoof back; a hind limb's hock folds it forward.
            poses[index] = new PartPose(new Vector3(x, HorseRig.HipY, z), Euler(-swing, 0, 0));
            poses[index + 1] = new PartPose(new Vector3(0, -HorseRig.UpperLength, 0), Euler(front ? flex : -flex, 0, 0));
        }

        private static Quaternion Euler(float x, float y, float z) => MathUtil.FromEulerDegrees(new Vector3(x, y, z));
    }
}
