/*
 * Puts a repeatable load on the engine: Register files Build under a scene name, and Build lays
 * out ground, rails, gates, standings, crowd, runners and camera. The standings are made before
 * the runners, because each Runner is handed the board and writes its steps and gates into the
 * board's arrays at its own Slot. On a physics step a runner works out its place from an angle,
 * while Standings sorts the slots on a timer and shows them in its frame and GUI calls.
 * FollowLeader moves the camera after runner0.
 */
using System.Collections;
using System.Numerics;
using Furlong.Engine;

namespace Furlong.Bench;

/// <summary>
/// A race-like scene built only from engine parts, so the engine's own cost is measured: runners with
/// animated rigs lapping an oval between railed edges, sliding along the rails, crossing checkpoint
/// triggers, casting rays at the ground, reading the store every step; a standings board sorted on a
/// timed invocation and drawn every GUI pass; a crowd of pulsing, rendered props.
/// </summary>
public static class SyntheticRace
{
    public const string SceneName = "bench_synthetic";
    public const float TrackRadius = 60f;
    public const float TrackHalfWidth = 6f;
    /// <summary>
    /// Build stores 1 under this key and Runner reads it on each physics step; with another value
    /// the runners stand still.
    /// </summary>
    public const string RunningKey = "start";

    /// <summary>
    /// The order matters, because BuildRunner, Jump and Legs work by index: 0 is the body, 1 and 2
    /// are neck and head, and from 3 on each leg takes three entries, upper part first.
    /// </summary>
    private static readonly string[] PartNames =
    {
        "body", "neck", "head",
        "leg_fl_upper", "leg_fl_lower", "leg_fl_hoof",
        "leg_fr_upper", "leg_fr_lower", "leg_fr_hoof",
        "leg_bl_upper", "leg_bl_lower", "leg_bl_hoof",
        "leg_br_upper", "leg_br_lower", "leg_br_hoof",
    };

    public static void Register(Furlong.Engine.Engine engine, int runners, int crowd)
    {
        engine.Scenes.Register(SceneName, e => Build(e, runners, crowd));
    }

    private static void Build(Furlong.Engine.Engine e, int runners, int crowd)
    {
        e.Store.SetInt(RunningKey, 1);
        e.Sound.RegisterClip("hooves", 0.8f);
        e.Sound.RegisterClip("crowd", 6f);

        var ground = e.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var groundBox = ground.AddComponent<BoxCollider>();
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the runners
        // are placed.
        groundBox.Size = new Vector3(400, 1, 400);
        groundBox.IsStatic = true;

        BuildRails(e, TrackRadius - TrackHalfWidth, "rail_inner");
        BuildRails(e, TrackRadius + TrackHalfWidth, "rail_outer");
        // Standings.OnFrame divides by the same 8 to turn gates into laps, so the two numbers must
        // change together.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var gate = e.CreateObject("checkpoint" + i);
            gate.Tag = "checkpoint";
            gate.Transform.Position = OnCircle(TrackRadius, a, 1.5f);
            // Turned to face along the track, the gate's 12 units of width reach from rail to rail
            // and its thin side lies in the running direction.
            gate.Transform.Rotation = MathUtil.LookRotation(Tangent(a), Vector3.UnitY);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(TrackHalfWidth * 2, 3, 0.5f);
            box.IsTrigger = true;
            box.IsStatic = true;
        }

        var board = e.CreateObject("standings").AddComponent<Standings>();
        // Init sizes the arrays that runners index by Slot, so it has to run before the first
        // runner steps.
        board.Init(runners);
        var lapText = e.CreateObject("lap_text").AddComponent<ScreenText>();
        lapText.Transform.Position = new Vector3(0.9f, 0.1f, 0);
        board.LapText = lapText;

        // The scale swings between 0.9 and 1.1 with one full wave per second of t; a single
        // controller serves the whole crowd.
        var pulse = new AnimatorController("pulse", 1f, true,
            static (t, tr) => tr.LocalScale = new Vector3(1 + 0.1f * MathF.Sin(t * MathF.Tau)));
        for (int i = 0; i < crowd; i++)
        {
            float a = i * MathF.Tau / Math.Max(1, crowd);
            var prop = e.CreateObject("prop" + i);
            // Spreads the crowd over three rings at radius 70, 71 and 72, outside the outer rail
            // at 66.
            prop.Transform.Position = OnCircle(TrackRadius + TrackHalfWidth + 4 + (i % 3), a, 1);
            prop.AddComponent<MeshRenderer>();
            if (i % 4 == 0) prop.AddComponent<Animator>().Controller = pulse;
        }

        for (int i = 0; i < runners; i++) BuildRunner(e, i, runners, board);

        var camera = e.CreateObject("camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<FollowLeader>().Board = board;
        var music = camera.AddComponent<SoundSource>();
        music.Clip = "crowd";
        music.Loop = true;
    }

    private static void BuildRails(Furlong.Engine.Engine e, float radius, string name)
    {
        const int segments = 96;
        // Each box is 2 % longer than its share of the circle, so neighbours overlap and leave no
        // gap to slip through: at radius 54 the share is about 3.53 and the box about 3.60.
        float length = MathF.Tau * radius / segments * 1.02f;
        for (int k = 0; k < segments; k++)
        {
            // The half step puts each box at the middle of its segment: segments are 3.75 degrees
            // wide, so the first box sits at 1.875 degrees.
            float a = (k + 0.5f) * MathF.Tau / segments;
            var rail = e.CreateObject(name);
            rail.Transform.Position = OnCircle(radius, a, 0.5f);
            rail.Transform.Rotation = MathUtil.LookRotation(Tangent(a), Vector3.UnitY);
            var box = rail.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f, 1, length);
            box.IsStatic = true;
            box.BlocksMovers = true;
        }
    }

    private static void BuildRunner(Furlong.Engine.Engine e, int index, int count, Standings board)
    {
        var root = e.CreateObject("runner" + index);
        root.Tag = "runner";
        // body under the root; neck and head in a chain; each leg upper → lower → hoof under the body.
        // Clips find parts below their root, so the names repeat from runner to runner.
        var parts = new Transform[PartNames.Length];
        for (int p = 0; p < PartNames.Length; p++)
        {
            // Parts 3, 6, 9 and 12 start a leg and hang from the body; the part after each hangs
            // from the one before, so 4 goes under 3 and 5 under 4. A parent must therefore come
            // earlier in PartNames than its children.
            var parent = p == 0 ? root.Transform : p <= 2 ? parts[p - 1] : p % 3 == 0 ? parts[0] : parts[p - 1];
            var part = e.CreateObject(PartNames[p], parent.Object);
            part.Transform.LocalPosition = new Vector3(0, p == 0 ? 1.2f : -0.3f, p <= 2 ? 0.4f : 0);
            parts[p] = part.Transform;
        }
        var anim = root.AddComponent<ClipAnimation>();
        // The lengths given here must match the divisors in Gallop, Trot and Jump, which turn clip
        // time into a phase from 0 to 1.
        anim.AddClip(new AnimationClip("gallop", 0.6f, PartNames, Gallop));
        anim.AddClip(new AnimationClip("trot", 0.9f, PartNames, Trot));
        anim.AddClip(new AnimationClip("jump", 0.8f, PartNames, Jump));
        anim["gallop"]!.WrapMode = WrapMode.Loop;
        anim["trot"]!.WrapMode = WrapMode.Loop;
        anim["jump"]!.Layer = 1;
        anim["jump"]!.WrapMode = WrapMode.Once;

        var body = root.AddComponent<SphereCollider>();
        body.Radius = 0.8f;
        // The sphere spans heights 0.4 to 2.0, so it clears the ground but still meets the rails,
        // which reach up to 1.
        body.Centre = new Vector3(0, 1.2f, 0);
        body.SlidesAlongSolids = true;
        var head = parts[2].Object.AddComponent<BoxCollider>();
        head.Size = new Vector3(0.3f, 0.3f, 0.5f);
        head.IsTrigger = true;

        var hooves = root.AddComponent<SoundSource>();
        hooves.Clip = "hooves";
        hooves.Loop = true;

        var runner = root.AddComponent<Runner>();
        runner.Slot = index;
        runner.Board = board;
        // Spreads the lanes evenly from -5 to 5: six runners get -5, -3, -1, 1, 3 and 5. The Max
        // avoids dividing by zero for a lone runner, who gets -5.
        runner.Lane = -TrackHalfWidth + 1 + index * (2 * TrackHalfWidth - 2) / Math.Max(1, count - 1);
        // The bracket is the distance per physics step at the middle of the track; runner 0 turns
        // 0.005 radians a step, about 1257 steps a lap. Later runners start further back but turn
        // slightly faster.
        runner.AngularSpeed = (0.30f + 0.004f * index) / TrackRadius;
        runner.StartAngle = -0.02f * index;
    }

    // Pose functions write one pose per part and allocate nothing.
    private static void Gallop(float t, Span<PartPose> poses) => Legs(t / 0.6f, 35f, poses);
    private static void Trot(float t, Span<PartPose> poses) => Legs(t / 0.9f, 20f, poses);

    private static void Jump(float t, Span<PartPose> poses)
    {
        // Half a sine wave lifts the body from 0 to 1.5 at t = 0.4 and back; the clamp keeps the
        // lift at 0 once t passes the clip's end.
        float lift = MathF.Sin(MathF.PI * Math.Clamp(t / 0.8f, 0, 1)) * 1.5f;
        for (int i = 0; i < poses.Length; i++)
            poses[i] = new PartPose(new Vector3(0, i == 0 ? 1.2f + lift : -0.3f, i <= 2 ? 0.4f : 0), MathUtil.FromEulerDegrees(new Vector3(i >= 3 ? -40 : 0, 0, 0)));
    }

    /// <summary>
    /// Needs at least three poses, since body, neck and head are written by fixed index before the
    /// leg loop.
    /// </summary>
    private static void Legs(float phase, float swing, Span<PartPose> poses)
    {
        float s = MathF.Sin(phase * MathF.Tau);
        // The absolute value makes the body rise twice in each cycle, between 1.2 and 1.3.
        poses[0] = new PartPose(new Vector3(0, 1.2f + 0.1f * MathF.Abs(s), 0.4f), Quaternion.Identity);
        poses[1] = new PartPose(new Vector3(0, -0.3f, 0.4f), MathUtil.FromEulerDegrees(new Vector3(10 * s, 0, 0)));
        poses[2] = new PartPose(new Vector3(0, -0.3f, 0.4f), Quaternion.Identity);
        for (int i = 3; i < poses.Length; i++)
        {
            // The integer division gives the three parts of a leg one phase and sets each leg a
            // quarter cycle after the one before: parts 3 to 5 get 0, 6 to 8 get 0.25, 9 to 11 get
            // 0.5.
            float legPhase = ((i - 3) / 3) * 0.25f;
            float a = swing * MathF.Sin((phase + legPhase) * MathF.Tau);
            poses[i] = new PartPose(new Vector3(0, -0.3f, 0), MathUtil.FromEulerDegrees(new Vector3(a, 0, 0)));
        }
    }

    public static Vector3 OnCircle(float radius, float angle, float height) =>
        new(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);

    /// <summary>
    /// The unit direction in which OnCircle moves as the angle grows: at angle 0 the point lies on
    /// +X and this gives +Z.
    /// </summary>
    public static Vector3 Tangent(float angle) => new(-MathF.Sin(angle), 0, MathF.Cos(angle));
}

/// <summary>A runner lapping the oval: fixed angle per step, weaving across its lane into the rails.</summary>
public sealed class Runner : Behaviour
{
    /// <summary>
    /// Shared by the gait routines of all runners, so no yield has to create a new wait.
    /// </summary>
    private static readonly Wait SwitchGait = Wait.Seconds(1.5f);

    public int Slot;
    public Standings Board = null!;
    public float Lane, AngularSpeed, StartAngle;
    private float _angle;
    private int _steps;
    private ClipAnimation _anim = null!;
    private SoundSource _hooves = null!;

    protected override void OnCreated()
    {
        // Both parts must already be on the object, which is why BuildRunner adds the Runner after
        // them.
        _anim = GetComponent<ClipAnimation>()!;
        _hooves = GetComponent<SoundSource>()!;
        _angle = StartAngle;
        Place();
    }

    protected override void OnBeforeFirstFrame()
    {
        _anim.Play("gallop");
        _hooves.Play();
        StartRoutine(Gaits());
    }

    protected override void OnPhysicsStep()
    {
        if (Store.GetInt(SyntheticRace.RunningKey) != 1) return;
        _angle += AngularSpeed;
        _steps++;
        // Sets the position afresh from the angle, so a push from a rail or a lift from the line
        // below does not build up over the steps.
        Place();
        if (Engine.Physics.Raycast(Transform.Position + new Vector3(0, 2, 0), -Vector3.UnitY, 5f, out var ground) && ground.Distance > 2.5f)
            Transform.TranslateWorld(new Vector3(0, 0.01f, 0));
        // The interval grows by 7 steps per slot, which spreads the jumps out: slot 0 jumps at
        // steps 150 and 300, slot 3 at 171 and 342.
        if (_steps % (150 + Slot * 7) == 0) _anim.CrossFade("jump", 0.1f);
        Board.Progress[Slot] = _steps;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The runners' heads are triggers too but are not given this tag, so they do not count as
        // gates.
        if (other.Object.Tag == "checkpoint") Board.Checkpoints[Slot]++;
    }

    private void Place()
    {
        // Weave so that the outer runners press into the rails now and then.
        float weave = 1.5f * MathF.Sin(_angle * 7 + Slot);
        // The position is not held inside the rails: lane 5 with a full weave of 1.5 reaches
        // radius 66.5, past the outer rail at 66, which gives the physics a contact to resolve.
        Transform.Position = SyntheticRace.OnCircle(SyntheticRace.TrackRadius + Lane + weave, _angle, 0);
        Transform.Rotation = MathUtil.LookRotation(SyntheticRace.Tangent(_angle), Vector3.UnitY);
    }

    private IEnumerator Gaits()
    {
        while (true)
        {
            yield return SwitchGait;
            _anim.CrossFade("trot", 0.3f);
            yield return SwitchGait;
            _anim.CrossFade("gallop", 0.3f);
            yield return null;
        }
    }
}

/// <summary>The standings: sorted every half second, drawn every GUI pass from texts made once.</summary>
public sealed class Standings : Behaviour
{
    private static readonly string[] Places = { "1st", "2nd", "3rd", "4th", "5th", "6th", "7th", "8th", "9th", "10th", "11th", "12th" };
    private static readonly GuiStyle RowStyle = new() { Name = "row", FontSize = 20 };

    /// <summary>
    /// Progress and Checkpoints are indexed by runner slot, whereas Order is indexed by place and
    /// holds slots, so Order[0] is the leader's slot.
    /// </summary>
    public int[] Progress = Array.Empty<int>();
    public int[] Checkpoints = Array.Empty<int>();
    public int[] Order = Array.Empty<int>();
    public ScreenText? LapText;
    private string[] _laps = Array.Empty<string>();
    private string[] _names = Array.Empty<string>();

    public void Init(int runners)
    {
        Progress = new int[runners];
        Checkpoints = new int[runners];
        Order = new int[runners];
        _names = new string[runners];
        for (int i = 0; i < runners; i++) { Order[i] = i; _names[i] = "Runner " + (i + 1); }
        _laps = new string[100];
        for (int i = 0; i < _laps.Length; i++) _laps[i] = "Lap " + i;
    }

    /// <summary>
    /// Sort is called by name; until Init has run, the arrays are empty and sorting them does
    /// nothing.
    /// </summary>
    protected override void OnCreated() => InvokeRepeating(nameof(Sort), 0.5f, 0.5f);

    /// <summary>
    /// An insertion sort in place, highest progress first: it allocates nothing and has little to
    /// do when the last order still nearly holds. Progress 5, 9, 7 turns Order 0, 1, 2 into 1, 2,
    /// 0.
    /// </summary>
    private void Sort()
    {
        for (int i = 1; i < Order.Length; i++)
        {
            int v = Order[i], j = i - 1;
            // The strict comparison leaves runners with equal progress in the order they already
            // had.
            while (j >= 0 && Progress[Order[j]] < Progress[v]) { Order[j + 1] = Order[j]; j--; }
            Order[j + 1] = v;
        }
    }

    protected override void OnFrame()
    {
        // Eight gates make a lap, so 17 gates show as lap 2; the cap keeps the index within the
        // 100 texts made in Init.
        if (LapText is not null && Order.Length > 0) LapText.Text = _laps[Math.Min(_laps.Length - 1, Checkpoints[Order[0]] / 8)];
    }

    protected override void OnGui()
    {
        for (int i = 0; i < Order.Length; i++)
        {
            var row = new Rect(20, 20 + i * 24, 200, 22);
            // Places past the twelfth reuse the last text, so a larger field does not run off the
            // array.
            Gui.Label(row, Places[Math.Min(i, Places.Length - 1)], RowStyle);
            Gui.Label(new Rect(80, row.Y, 140, 22), _names[Order[i]], RowStyle);
        }
        Gui.Button(new Rect(1180, 20, 80, 40), "Pause", RowStyle);
    }
}

/// <summary>Keeps the camera behind and above the leader.</summary>
public sealed class FollowLeader : Behaviour
{
    public Standings Board = null!;
    private SceneObject? _leader;

    /// <summary>
    /// Looked up once by name, so the camera stays with this runner whatever the standings say; if
    /// there is none, OnFrame leaves the camera alone.
    /// </summary>
    protected override void OnBeforeFirstFrame() => _leader = FindObject("runner0");

    protected override void OnFrame()
    {
        if (_leader is not { } leader) return;
        var target = leader.Transform.Position;
        // Covers a fifth of the remaining way each frame, whatever the frame time: from 10 units
        // off it moves 2, then 1.6. The goal lies 8 behind the runner and 4 up.
        Transform.Position = MathUtil.Lerp(Transform.Position, target - leader.Transform.Forward * 8 + new Vector3(0, 4, 0), 0.2f);
        Transform.LookAt(target);
    }
}
