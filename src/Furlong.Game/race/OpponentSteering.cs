using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;

namespace Furlong.Game.Race;

/// <summary>What the two opponent controllers share: clip set-up, the gallop and the acceleration step.</summary>
internal static class OpponentSteering
{
    public static ClipAnimation? FindAnimation(SceneObject horse) =>
        horse.GetComponent<ClipAnimation>() ?? horse.GetComponentInChildren<ClipAnimation>(includeInactive: true);

    /// <summary>Plays one of the idle clips, picked at random, at half speed until the race runs; returns its name.</summary>
    public static string StandOnIdle(ClipAnimation? anim, List<string> idles, Random random)
    {
        string idle = idles[random.Next(0, idles.Count)];
        if (anim?[idle] is { } state) state.Speed = 0.5f;
        anim?.Play(idle);
        PrepareClips(anim);
        return idle;
    }

    private static void PrepareClips(ClipAnimation? anim)
    {
        if (anim is null) return;
        anim.DefaultWrapMode = WrapMode.Loop;
        if (anim[HorseClips.Jump] is { } jump) { jump.WrapMode = WrapMode.Once; jump.Layer = 1; }
    }

    public static void Gallop(ClipAnimation? anim)
    {
        if (anim is null) return;
        if (anim[HorseClips.Gallop] is { } gallop) gallop.Speed = 2f;
        anim.CrossFade(HorseClips.Gallop, 0.2f);
    }

    /// <summary>
    /// Speeds up by accel² and moves on; the limit is applied after the move, so a horse at its
    /// limit covers (limit + accel²) per second.
    /// </summary>
    public static void Accelerate(Transform t, ref float currentSpeed, float accel, float speedLimit, float stepTime)
    {
        currentSpeed += accel * accel;
        t.Translate(new Vector3(0, 0, stepTime * currentSpeed));
        if (currentSpeed >= speedLimit) currentSpeed = speedLimit;
    }
}
