using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// A horse and its rider built from boxes and cylinders. The root object stands on the ground under
/// the middle of the horse, facing +Z; the horse is about 4 long, 1.4 wide and 2.4 high at the
/// withers. Parts (child objects, each with its own mesh):
/// <list type="bullet">
/// <item>"body" under the root — carries every other part, so the jump's lift raises the whole horse and whatever collider is put on it;</item>
/// <item>"neck" (pivot at the withers) with "head"; "tail" at the croup;</item>
/// <item>four two-part legs "leg_fl_upper"/"leg_fl_lower", "leg_fr_…", "leg_bl_…", "leg_br_…" (front/back, left/right), pivoting at the hip or shoulder and at the knee;</item>
/// <item>the rider "rider_torso" (sitting on the saddle, legs and arms included) with "rider_head" and "rider_cap".</item>
/// </list>
/// The root carries a <see cref="ClipAnimation"/> with the clips of <see cref="HorseClips"/>.
/// </summary>
public static class HorseRig
{
    public const string Body = "body", Neck = "neck", Head = "head", Tail = "tail";
    public const string RiderTorso = "rider_torso", RiderHead = "rider_head", RiderCap = "rider_cap";
    public const string FrontLeftUpper = "leg_fl_upper", FrontLeftLower = "leg_fl_lower";
    public const string FrontRightUpper = "leg_fr_upper", FrontRightLower = "leg_fr_lower";
    public const string BackLeftUpper = "leg_bl_upper", BackLeftLower = "leg_bl_lower";
    public const string BackRightUpper = "leg_br_upper", BackRightLower = "leg_br_lower";

    /// <summary>Every part's name.</summary>
    public static IReadOnlyList<string> PartNames { get; } = new[]
    {
        Body, Neck, Head, Tail,
        FrontLeftUpper, FrontLeftLower, FrontRightUpper, FrontRightLower,
        BackLeftUpper, BackLeftLower, BackRightUpper, BackRightLower,
        RiderTorso, RiderHead, RiderCap,
    };

    /// <summary>Height of the body's centre above the ground when standing.</summary>
    public const float BodyHeight = 1.85f;
    public const float Length = 4f, Width = 1.4f, WithersHeight = 2.4f;

    /// <summary>
    /// A body collider that fits the standing horse, legs included, for a collider put on "body":
    /// in body space it spans the ground-clear 0.4 to 2.4 above the ground and the horse's length
    /// without the head. Lifted by a jump it clears a hurdle of <see cref="ObstacleBuilder.HurdleHeight"/>.
    /// </summary>
    public static readonly Vector3 BodyColliderCentre = new(0, 1.4f - BodyHeight, 0.1f);
    public static readonly Vector3 BodyColliderSize = new(1.2f, 2.0f, 3.4f);

    /// <summary>Where the horse's nose is, in root space (for a checkpoint collider at the head).</summary>
    public static readonly Vector3 NoseOffset = new(0, 2.0f, 2.2f);

    // Rest positions of the parts, local to their parents.
    internal static readonly Vector3 BodyRest = new(0, BodyHeight, 0);
    internal static readonly Vector3 NeckRest = new(0, 0.25f, 1.05f);
    internal static readonly Vector3 HeadRest = new(0, 0.8f, 0.55f);
    internal static readonly Vector3 TailRest = new(0, 0.3f, -1.2f);
    internal const float HipX = 0.36f, HipY = -0.38f, HipZ = 0.92f, UpperLength = 0.74f, LowerLength = 0.73f;
    internal static readonly Vector3 RiderRest = new(0, 0.6f, 0.05f);
    internal static readonly Vector3 RiderHeadRest = new(0, 0.66f, 0.28f);
    internal static readonly Vector3 CapRest = new(0, 0.15f, 0);

    /// <summary>Builds a horse with its rider under <paramref name="parent"/> (or at the top level), standing in "Idle03".</summary>
    public static SceneObject Build(Furlong.Engine.Engine engine, string name, HorseLook look, SceneObject? parent = null)
    {
        var root = engine.CreateObject(name, parent);
        var body = Part(engine, Body, root, BodyRest, BodyMesh(look));
        var neck = Part(engine, Neck, body, NeckRest, NeckMesh(look));
        Part(engine, Head, neck, HeadRest, HeadMesh(look));
        Part(engine, Tail, body, TailRest, TailMesh(look));
        var upper = UpperLegMesh(look);
        var lower = LowerLegMesh(look);
        foreach (var (upperName, lowerName, x, z) in new[]
        {
            (FrontLeftUpper, FrontLeftLower, -HipX, HipZ), (FrontRightUpper, FrontRightLower, HipX, HipZ),
            (BackLeftUpper, BackLeftLower, -HipX, -HipZ), (BackRightUpper, BackRightLower, HipX, -HipZ),
        })
        {
            var leg = Part(engine, upperName, body, new Vector3(x, HipY, z), upper);
            Part(engine, lowerName, leg, new Vector3(0, -UpperLength, 0), lower);
        }
        var rider = Part(engine, RiderTorso, body, RiderRest, RiderMesh(look));
        var riderHead = Part(engine, RiderHead, rider, RiderHeadRest, RiderHeadMesh(look));
        Part(engine, RiderCap, riderHead, CapRest, CapMesh(look));

        var animation = root.AddComponent<ClipAnimation>();
        HorseClips.AddAll(animation);
        return root;
    }

    private static SceneObject Part(Furlong.Engine.Engine engine, string name, SceneObject parent, Vector3 local, MeshBuilder mesh) =>
        SceneParts.Child(engine, name, parent, local).AttachMeshes(mesh);

    private static MeshBuilder BodyMesh(HorseLook look)
    {
        var m = new MeshBuilder("horse_body");
        var coat = look.Coat;
        m.AddBox(new Vector3(0, 0, 0), new Vector3(1.1f, 0.95f, 2.0f), coat);
        m.AddBox(new Vector3(0, 0.04f, 0.95f), new Vector3(1.0f, 0.98f, 0.5f), Palette.Shade(coat, 1.04f));
        m.AddBox(new Vector3(0, 0.03f, -0.95f), new Vector3(1.06f, 1.0f, 0.5f), Palette.Shade(coat, 0.97f));
        m.AddBox(new Vector3(0, -0.08f, 1.17f), new Vector3(0.8f, 0.7f, 0.2f), coat);
        m.AddBox(new Vector3(0, 0.5f, 0.72f), new Vector3(0.46f, 0.18f, 0.62f), coat);
        // Saddle cloth in the silks and the saddle on it.
        m.AddBox(new Vector3(0, 0.22f, 0.05f), new Vector3(1.14f, 0.56f, 0.72f), look.Silk);
        m.AddBox(new Vector3(0, 0.22f, 0.05f), new Vector3(1.16f, 0.1f, 0.74f), look.SilkTrim);
        m.AddBox(new Vector3(0, 0.5f, 0.05f), new Vector3(0.56f, 0.1f, 0.6f), new Colour(0.12f, 0.09f, 0.07f));
        return m;
    }

    private static MeshBuilder NeckMesh(HorseLook look)
    {
        var m = new MeshBuilder("horse_neck");
        var top = HeadRest;
        m.AddBeam(new Vector3(0, -0.15f, -0.1f), top + new Vector3(0, 0.05f, 0), 0.46f, 0.62f, look.Coat);
        // The mane along the crest of the neck.
        var crest = Vector3.Normalize(new Vector3(0, 0.55f, -0.8f)) * 0.3f;
        m.AddBeam(new Vector3(0, -0.05f, -0.15f) + crest, top + crest * 0.8f + new Vector3(0, 0.1f, 0), 0.12f, 0.18f, look.Mane);
        return m;
    }

    private static MeshBuilder HeadMesh(HorseLook look)
    {
        var m = new MeshBuilder("horse_head");
        var tilt = MathUtil.FromEulerDegrees(new Vector3(40, 0, 0));
        var face = new Vector3(0, -0.18f, 0.36f);
        m.AddBox(face, new Vector3(0.4f, 0.42f, 0.82f), look.Coat, tilt);
        var muzzle = face + Vector3.Transform(new Vector3(0, -0.02f, 0.42f), tilt);
        m.AddBox(muzzle, new Vector3(0.36f, 0.34f, 0.16f), Palette.Shade(look.Coat, 0.7f), tilt);
        if (look.Blaze)
            m.AddBox(face + Vector3.Transform(new Vector3(0, 0.215f, 0.05f), tilt), new Vector3(0.12f, 0.02f, 0.62f), Colour.White, tilt);
        var eye = new Colour(0.05f, 0.04f, 0.04f);
        m.AddBox(face + Vector3.Transform(new Vector3(0.205f, 0.08f, -0.12f), tilt), new Vector3(0.02f, 0.08f, 0.1f), eye, tilt);
        m.AddBox(face + Vector3.Transform(new Vector3(-0.205f, 0.08f, -0.12f), tilt), new Vector3(0.02f, 0.08f, 0.1f), eye, tilt);
        m.AddBox(new Vector3(0.12f, 0.14f, -0.02f), new Vector3(0.08f, 0.24f, 0.08f), look.Coat);
        m.AddBox(new Vector3(-0.12f, 0.14f, -0.02f), new Vector3(0.08f, 0.24f, 0.08f), look.Coat);
        m.AddBox(new Vector3(0, 0.05f, 0.06f), new Vector3(0.16f, 0.1f, 0.22f), look.Mane);
        return m;
    }

    private static MeshBuilder TailMesh(HorseLook look)
    {
        var m = new MeshBuilder("horse_tail");
        m.AddBeam(new Vector3(0, 0.05f, 0.05f), new Vector3(0, -0.2f, -0.22f), 0.16f, 0.16f, look.Mane);
        m.AddBeam(new Vector3(0, -0.15f, -0.18f), new Vector3(0, -1.05f, -0.42f), 0.24f, 0.14f, look.Mane);
        return m;
    }

    private static MeshBuilder UpperLegMesh(HorseLook look)
    {
        var m = new MeshBuilder("horse_leg_upper");
        m.AddBox(new Vector3(0, -0.2f, 0), new Vector3(0.32f, 0.5f, 0.4f), look.Coat);
        m.AddBox(new Vector3(0, -0.55f, 0), new Vector3(0.24f, 0.4f, 0.28f), look.Coat);
        return m;
    }

    private static MeshBuilder LowerLegMesh(HorseLook look)
    {
        var m = new MeshBuilder("horse_leg_lower");
        m.AddBox(new Vector3(0, -0.3f, 0), new Vector3(0.17f, 0.62f, 0.19f), look.Legs);
        m.AddBox(new Vector3(0, -0.66f, 0.02f), new Vector3(0.2f, 0.14f, 0.23f), look.Legs);
        m.AddBox(new Vector3(0, -LowerLength + 0.04f, 0.03f), new Vector3(0.22f, 0.08f, 0.26f), look.Hooves);
        return m;
    }

    // The jockey crouches forward in the saddle: knees high, hands at the withers.
    private static MeshBuilder RiderMesh(HorseLook look)
    {
        var m = new MeshBuilder("rider_torso");
        var lean = MathUtil.FromEulerDegrees(new Vector3(38, 0, 0));
        var torsoCentre = new Vector3(0, 0.34f, 0.08f);
        var torsoSize = new Vector3(0.46f, 0.62f, 0.3f);
        m.AddBox(torsoCentre, torsoSize, look.Silk, lean);
        AddSilkPattern(m, look, torsoCentre, torsoSize, lean);
        var breeches = new Colour(0.95f, 0.95f, 0.93f);
        var boots = new Colour(0.08f, 0.07f, 0.07f);
        foreach (float side in new[] { -1f, 1f })
        {
            var hip = new Vector3(0.16f * side, 0.05f, -0.02f);
            var knee = new Vector3(0.36f * side, 0.1f, 0.4f);
            var foot = new Vector3(0.44f * side, -0.42f, 0.28f);
            m.AddBeam(hip, knee, 0.17f, 0.19f, breeches);
            m.AddBeam(knee, foot, 0.14f, 0.15f, boots);
            var shoulder = torsoCentre + Vector3.Transform(new Vector3(0.27f * side, 0.24f, 0), lean);
            var hand = new Vector3(0.16f * side, 0.12f, 0.72f);
            m.AddBeam(shoulder, hand, 0.12f, 0.12f, look.SilkTrim == look.Silk ? Palette.Shade(look.Silk, 0.85f) : look.SilkTrim);
            m.AddBox(hand, new Vector3(0.1f, 0.1f, 0.1f), new Colour(0.9f, 0.9f, 0.88f));
        }
        return m;
    }

    private static void AddSilkPattern(MeshBuilder m, HorseLook look, Vector3 centre, Vector3 size, Quaternion lean)
    {
        var trim = look.SilkTrim;
        Vector3 At(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), lean);
        switch (look.Pattern)
        {
            case SilkPattern.Hoops:
                for (int i = 0; i < 3; i++)
                    m.AddBox(At(0, -0.22f + i * 0.2f, 0), new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.02f), trim, lean);
                break;
            case SilkPattern.Sash:
                var sash = lean * MathUtil.FromEulerDegrees(new Vector3(0, 0, 40));
                m.AddBox(At(0, 0, 0), new Vector3(0.1f, size.Y * 1.25f, size.Z + 0.03f), trim, sash);
                break;
            case SilkPattern.Halves:
                m.AddBox(At(size.X * 0.25f + 0.005f, 0, 0), new Vector3(size.X * 0.5f + 0.01f, size.Y + 0.01f, size.Z + 0.02f), trim, lean);
                break;
            case SilkPattern.Stripe:
                m.AddBox(At(0, 0, 0), new Vector3(0.14f, size.Y + 0.02f, size.Z + 0.02f), trim, lean);
                break;
        }
    }

    private static MeshBuilder RiderHeadMesh(HorseLook look)
    {
        var m = new MeshBuilder("rider_head");
        m.AddBox(Vector3.Zero, new Vector3(0.24f, 0.26f, 0.26f), look.Skin);
        m.AddBox(new Vector3(0, 0.02f, 0.135f), new Vector3(0.2f, 0.06f, 0.02f), new Colour(0.2f, 0.2f, 0.22f));
        return m;
    }

    private static MeshBuilder CapMesh(HorseLook look)
    {
        var m = new MeshBuilder("rider_cap");
        m.AddFrustum(new Vector3(0, -0.04f, 0), new Vector3(0, 0.1f, 0), 0.16f, 0.12f, 10, look.Cap);
        m.AddBox(new Vector3(0, -0.03f, 0.17f), new Vector3(0.2f, 0.03f, 0.12f), look.Cap);
        return m;
    }
}
