/*
 * Builds the horse from HorseRig in a bare engine and checks its parts, size, clips and looks.
 * NewHorse gives the engine, the horse and its ClipAnimation; the animation tests start a clip,
 * step the engine frame by frame and measure the transforms that result. The gait test records how
 * the upper legs swing and compares them through Correlation. The looks are checked as plain data,
 * without an engine.
 */
namespace Furlong.Game.Tests.Content;

public class HorseRigTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The horse stands away from the origin and turned by 30 degrees, so a measurement that mixes
    /// up world and local space gives a wrong number instead of passing by luck.
    /// </summary>
    private static (GameEngine Engine, SceneObject Horse, ClipAnimation Clips) NewHorse(HorseLook? look = null)
    {
        var engine = new GameEngine();
        var horse = HorseRig.Build(engine, "horse", look ?? HorseLook.Bay);
        horse.Transform.Position = new Vector3(5, 0, 7);
        horse.Transform.Rotation = MathUtil.Yaw(30);
        return (engine, horse, horse.GetComponent<ClipAnimation>()!);
    }

    /// <summary>
    /// A world height, which equals the height above the horse's own root because NewHorse leaves
    /// the root at y = 0.
    /// </summary>
    private static float BodyHeight(SceneObject horse) => horse.FindChild("body")!.Transform.Position.Y;

    [Fact]
    public void Every_part_and_every_clip_is_there_and_the_horse_has_its_size()
    {
        var (_, horse, clips) = NewHorse();
        foreach (var part in new[] { "body", "neck", "head", "tail", "leg_fl_upper", "leg_fl_lower", "leg_fr_upper", "leg_fr_lower",
                     "leg_bl_upper", "leg_bl_lower", "leg_br_upper", "leg_br_lower", "rider_torso", "rider_head", "rider_cap" })
        {
            var t = horse.Transform.FindDeep(part);
            Assert.True(t is not null, $"missing part {part}");
            Assert.NotNull(t!.Object.GetComponent<MeshRenderer>());
        }
        // FindDeep above finds a part anywhere below the root; these paths pin the nesting. A
        // lower leg must hang from its upper leg, and the cap from the rider's head, to move along
        // with it.
        Assert.Equal("leg_fl_lower", horse.FindChild("body/leg_fl_upper/leg_fl_lower")!.Name);
        Assert.NotNull(horse.FindChild("body/rider_torso/rider_head/rider_cap"));
        // Clips are looked up by exact name, so "Idlle" has to keep this spelling.
        foreach (var clip in new[] { "Idle03", "Gallop", "Trot", "Jump", "Death", "Idlle", "Idle01", "Idle02", "longidle" })
            Assert.True(clips[clip] is not null, $"missing clip {clip}");
        // A layer of its own lets the jump play over a gait without stopping it, which the jump
        // test relies on.
        Assert.Equal(1, clips["Jump"]!.Layer);
        Assert.True(clips.IsPlaying("Idle03"));

        // Size, measured over the horse's own meshes in its root space (rider excluded).
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var bodyParts = new List<MeshRenderer>();
        horse.GetComponentsInChildren(bodyParts);
        foreach (var r in bodyParts)
        {
            if (r.Object.Name.StartsWith("rider")) continue;
            foreach (var p in r.Mesh!.Positions)
            {
                // Goes from mesh space to world space and back into the root's space, which takes
                // out the position and turn given by NewHorse. The extents are then the horse's
                // real length, width and height.
                var local = horse.Transform.InverseTransformPoint(r.Transform.TransformPoint(p));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        Assert.InRange(max.Z - min.Z, 3.6f, 4.4f);
        Assert.InRange(max.X - min.X, 1.1f, 1.6f);
        Assert.InRange(min.Y, -0.05f, 0.05f);
        // Adds 0.55 to the height of the body's origin to reach the top of the back.
        Assert.InRange(horse.Transform.InverseTransformPoint(horse.FindChild("body")!.Transform.Position).Y + 0.55f, 2.3f, 2.5f);
    }

    [Fact]
    public void Jump_lifts_the_body_and_its_collider_in_an_arc_and_lands()
    {
        var (engine, horse, clips) = NewHorse();
        // The collider sits on the animated body and not on the root, so it rises only if the clip
        // really moves that object.
        var collider = horse.FindChild("body")!.AddComponent<BoxCollider>();
        collider.Centre = HorseRig.BodyColliderCentre;
        collider.Size = HorseRig.BodyColliderSize;
        clips.CrossFade("Gallop", 0.2f);
        // Half a second is longer than the 0.2 second fade, so the gallop is at full weight when
        // the ground clearance is read.
        engine.Step(0.5f);
        float standing = HorseRig.BodyHeight;
        float groundClear = collider.Bounds.Min.Y;
        Assert.InRange(groundClear, 0.25f, 0.55f);

        clips.CrossFade("Jump", 0.2f);
        float peak = 0, peakTime = 0, colliderPeak = 0;
        // 90 frames are 1.5 seconds, long enough for the whole jump and its fade back into the
        // gallop.
        for (int i = 1; i <= 90; i++)
        {
            engine.Step(Frame);
            float h = BodyHeight(horse) - standing;
            // The collider is read in the same frame as the highest point, so both heights belong
            // to one pose.
            if (h > peak) { peak = h; peakTime = i * Frame; colliderPeak = collider.Bounds.Min.Y; }
        }
        Assert.InRange(peak, 1.7f, 2.05f);
        Assert.InRange(peakTime, 0.4f, 0.65f);
        Assert.True(colliderPeak - groundClear > 1.5f, "the body's collider rises with the jump");
        Assert.False(clips.IsPlaying("Jump"));
        Assert.True(clips.IsPlaying("Gallop"), "the gallop goes on under the jump");
        // The height need not return exactly to standing, because the gallop still moves the body
        // up and down.
        Assert.InRange(BodyHeight(horse) - standing, -0.12f, 0.12f);
    }

    [Fact]
    public void Death_lays_the_horse_on_its_side_and_holds()
    {
        var (engine, horse, clips) = NewHorse();
        clips["Death"]!.WrapMode = WrapMode.HoldLastFrame;
        clips["Death"]!.Speed = 0.5f;
        clips.Play("Death");
        // 240 frames are 4 seconds, but at half speed only 2 seconds of the clip, by which time
        // the horse must be down.
        for (int i = 0; i < 240; i++) engine.Step(Frame);
        var body = horse.FindChild("body")!.Transform;
        float lying = body.Position.Y;
        var bodyUp = body.Up;
        Assert.InRange(lying, 0.45f, 0.8f);
        // An upright body has a Y of 1 here; below 0.2 its up axis lies within about 12 degrees of
        // the horizontal. The absolute value accepts either side.
        Assert.True(MathF.Abs(bodyUp.Y) < 0.2f, "the horse lies on its side");
        var hoof = horse.FindChild("body/leg_fl_upper/leg_fl_lower")!.Transform.Position;
        // Three more seconds pass, and body and hoof must not drift: the last frame is held,
        // neither looped nor faded out.
        for (int i = 0; i < 180; i++) engine.Step(Frame);
        Assert.True(clips.IsPlaying("Death"));
        Assert.Equal(lying, body.Position.Y, 0.0001f);
        Assert.True(Vector3.Distance(hoof, horse.FindChild("body/leg_fl_upper/leg_fl_lower")!.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData("Gallop")]
    [InlineData("Trot")]
    public void Gaits_move_the_legs_in_their_pattern(string gait)
    {
        var (engine, horse, clips) = NewHorse();
        clips.Play(gait);
        var legs = new[] { "leg_fl_upper", "leg_fr_upper", "leg_bl_upper", "leg_br_upper" };
        var swings = legs.Select(_ => new List<float>()).ToArray();
        // Samples 1.6 seconds of the gait, one angle per leg and frame, so that the four lists
        // line up by index for Correlation.
        for (int i = 0; i < 96; i++)
        {
            engine.Step(Frame);
            for (int k = 0; k < legs.Length; k++)
            {
                var leg = horse.Transform.FindDeep(legs[k])!;
                // Angles above 180 are turned into negative ones, so 350 becomes -10. Without this
                // a leg swinging through zero would seem to jump by almost 360 degrees, which
                // would spoil both the range and the correlation.
                swings[k].Add(MathUtil.ToEulerDegrees(leg.LocalRotation).X is var x && x > 180 ? x - 360 : x);
            }
        }
        // Comes before the correlations for a reason: a leg that never moves has no spread, and
        // its correlation would be 0 divided by 0.
        foreach (var s in swings) Assert.True(s.Max() - s.Min() > 30f, $"{gait}: a leg hardly moves");
        float Corr(int a, int b) => Correlation(swings[a], swings[b]);
        if (gait == "Trot")
        {
            // Diagonal pairs move together, the two fore legs against each other.
            Assert.True(Corr(0, 3) > 0.9f, "left fore and right hind");
            Assert.True(Corr(1, 2) > 0.9f, "right fore and left hind");
            Assert.True(Corr(0, 1) < -0.5f, "the fore legs alternate");
        }
        else
        {
            // Four beats: no two legs move exactly together, but each pair is close.
            for (int a = 0; a < 4; a++)
                for (int b = a + 1; b < 4; b++)
                    Assert.True(Corr(a, b) < 0.99f, $"legs {legs[a]} and {legs[b]} move as one");
            // The limit is loose because the legs of a pair land shortly after one another, which
            // lowers the correlation without making it negative.
            Assert.True(Corr(0, 1) > 0.3f && Corr(2, 3) > 0.3f, "the fore legs and the hind legs land close together");
        }
    }

    // shop horse -> what its name promises of its coat
    [Theory]
    [InlineData(2, "red")]    // Red Hare
    [InlineData(3, "white")]  // Snowy
    [InlineData(4, "black")]  // Black Pearl
    [InlineData(5, "golden")] // Golden Mane
    public void Each_shop_horse_wears_the_coat_its_name_promises(int horse, string promise)
    {
        // The promises are tested as ranges on the colour channels, so a coat may be tuned within
        // them. Red, for example, needs R above 0.5, over 1.8 times G and over 3 times B. A
        // promise that is not red, white or black is judged as golden.
        var c = HorseLook.Player(horse).Coat;
        float brightness = (c.R + c.G + c.B) / 3f;
        bool kept = promise switch
        {
            "red" => c.R > 0.5f && c.R > 1.8f * c.G && c.R > 3f * c.B,
            "white" => brightness > 0.85f,
            "black" => brightness < 0.12f,
            _ => c.R > 0.75f && c.G > 0.55f && c.B < 0.6f * c.R,
        };
        Assert.True(kept, $"horse {horse} should be {promise}, its coat is {c}");
    }

    [Fact]
    public void The_looks_are_distinct()
    {
        Assert.Equal(6, HorseLook.PlayerCoats.Count);
        Assert.Equal(6, HorseLook.PlayerCoats.Select(l => l.Coat).Distinct().Count());
        Assert.Equal(7, HorseLook.Opponents.Count);
        // Opponents may share a silk colour as long as the trim or the pattern differs, so the
        // three are compared together.
        Assert.Equal(7, HorseLook.Opponents.Select(l => (l.Silk, l.SilkTrim, l.Pattern)).Distinct().Count());
        // No opponent may wear the silk of the bay look, whatever its trim or pattern.
        Assert.DoesNotContain(HorseLook.Opponents, o => o.Silk == HorseLook.Bay.Silk);
        // Opponent counts from 1 while the list counts from 0, so opponent 3 is entry 2. It must
        // be the same object, not an equal copy.
        Assert.Same(HorseLook.Opponents[2], HorseLook.Opponent(3));
    }

    /// <summary>
    /// The Pearson correlation: 1 when two legs swing in step, -1 when they swing opposite, near 0
    /// when unrelated. Subtracting the means makes a constant offset between legs irrelevant, and
    /// the division does the same for the size of the swing. List b must be at least as long as a.
    /// </summary>
    private static float Correlation(List<float> a, List<float> b)
    {
        float ma = a.Average(), mb = b.Average();
        float num = 0, da = 0, db = 0;
        for (int i = 0; i < a.Count; i++)
        {
            num += (a[i] - ma) * (b[i] - mb);
            da += (a[i] - ma) * (a[i] - ma);
            db += (b[i] - mb) * (b[i] - mb);
        }
        return num / MathF.Sqrt(da * db);
    }
}
