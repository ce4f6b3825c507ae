using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>The sound clips a race scene plays, by their ids.</summary>
public sealed record RaceSoundSet(string Hoof, string Gallop, string[] Beeps, string Shot, string[] Background);

public sealed partial class RaceSceneBuilder
{
    /// <summary>Distance between an opponent's waypoints along the lap.</summary>
    public const float WaypointSpacing = 20f;

    private readonly List<automove> _opponents = new();
    private readonly Dictionary<automove, int> _opponentNumbers = new();
    private readonly List<SceneObject> _cameraRigs = new();

    public IReadOnlyList<automove> Opponents => _opponents;
    public timer? Countdown { get; private set; }
    public horses? HorseChooser { get; private set; }
    public checkpoint? LapBook { get; private set; }
    public cameraview? CameraView { get; private set; }
    public IReadOnlyList<SceneObject> CameraRigs => _cameraRigs;
    public SceneObject? PlayerMarker { get; private set; }

    /// <summary>The player's horse the store chose (the shop's "horse"), or the first when that is out of range.</summary>
    public move? ChosenPlayerHorse
    {
        get
        {
            if (_playerHorses.Count == 0) return null;
            int k = StoreKeys.Horse.Read(Engine.Store);
            return _playerHorses[k >= 0 && k < _playerHorses.Count ? k : 0];
        }
    }

    /// <summary>
    /// Opponent n (1 to 7) on its grid place: the controller, the waypoint and progress collider
    /// ("wpN"), the checkpoint collider ("headN") and a body collider that keeps it off the rails.
    /// </summary>
    public automove AddOpponent(int n, SceneObject rig)
    {
        if (n < 1 || n > 7) throw new ArgumentOutOfRangeException(nameof(n), "opponents are numbered 1 to 7");
        var root = Engine.CreateObject("Opponent" + n);
        var (position, rotation) = GridPlace(n);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        rig.Transform.SetParent(root.Transform, keepWorld: false);
        AddTaggedTriggers(root, HorseTags.ProgressOf(n), HorseTags.CheckpointOf(n));
        AddBodyCollider(root, rig);
        var a = root.AddComponent<automove>();
        // The race's opponent animations keep the gallop as the opponents' default clip.
        if (rig.GetComponent<ClipAnimation>() is { } anim) anim.DefaultClip = HorseClips.Gallop;
        _opponents.Add(a);
        _opponentNumbers[a] = n;
        return a;
    }

    private readonly List<automove1> _roamers = new();

    /// <summary>The horses that roam by themselves (practice field).</summary>
    public IReadOnlyList<automove1> Roamers => _roamers;

    /// <summary>
    /// A horse that canters round <paramref name="waypoints"/> by itself from the scene's first step,
    /// standing at <paramref name="position"/> facing <paramref name="yaw"/>; its body collider keeps it
    /// off fences and rails. It carries no race tags: it is company, not a rival.
    /// </summary>
    public automove1 AddRoamingHorse(string name, SceneObject rig, IReadOnlyList<Transform> waypoints, Vector3 position, float yaw)
    {
        var root = Engine.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.Yaw(yaw);
        rig.Transform.SetParent(root.Transform, keepWorld: false);
        AddBodyCollider(root, rig);
        var a = root.AddComponent<automove1>();
        a.waypoints.AddRange(waypoints);
        if (rig.GetComponent<ClipAnimation>() is { } anim) anim.DefaultClip = HorseClips.Gallop;
        _roamers.Add(a);
        return a;
    }

    /// <summary>Lateral offset of opponent n's racing lane: the field spreads across the track.</summary>
    public float LaneOf(int n) => (n - 4) * Path.Width * 0.11f;

    /// <summary>
    /// Waypoints for every opponent in its own lane, <paramref name="spacing"/> apart from just past
    /// the start line to just before the grid, and a gate across the track at each, carrying the
    /// seven waypoint scripts: passing gate k moves an opponent on to its waypoint k + 1.
    /// </summary>
    public void AddOpponentWaypoints(float spacing = WaypointSpacing, float first = 10f, float clearBehindStart = 50f)
    {
        var parent = Engine.CreateObject("Waypoints");
        int count = Math.Max(2, (int)MathF.Floor((Path.LapLength - clearBehindStart - first) / spacing) + 1);
        for (int k = 0; k < count; k++)
        {
            float d = StartDistance + first + k * spacing;
            var gate = CreateGate(parent, "gate" + k, d, Path.Width + 4f);
            foreach (var a in _opponents)
            {
                int n = OpponentNumber(a);
                var point = Engine.CreateObject("wp" + n + "_" + k, parent);
                Place(point.Transform, d, LaneOf(n));
                a.waypoints.Add(point.Transform);
                AddWaypointScript(gate, n, a);
            }
        }
    }

    /// <summary>
    /// The four checkpoints around the lap (the first on the start line, held inactive for the first
    /// 10 s under the object "cp") and the lap bookkeeper.
    /// </summary>
    public checkpoint AddCheckpoints()
    {
        var holder = Engine.CreateObject("cp");
        var c1 = CreateGate(holder, "checkpoint1", StartDistance, Path.Width + 4f).AddComponent<cp1>();
        var quarter = Path.LapLength / 4f;
        var c2 = CreateGate(null, "checkpoint2", StartDistance + quarter, Path.Width + 4f).AddComponent<cp2>();
        var c3 = CreateGate(null, "checkpoint3", StartDistance + 2 * quarter, Path.Width + 4f).AddComponent<cp3>();
        var c4 = CreateGate(null, "checkpoint4", StartDistance + 3 * quarter, Path.Width + 4f).AddComponent<cp4>();
        var book = Engine.CreateObject("checkpoint").AddComponent<checkpoint>();
        book.cp = holder;
        book.cp1_obj = c1; book.cp2_obj = c2; book.cp3_obj = c3; book.cp4_obj = c4;
        book.r = Standings;
        LapBook = book;
        return book;
    }

    /// <summary>Side of the countdown's ring in pixels, and the height of its middle as a fraction of the screen: high above the horse.</summary>
    public const float CountdownSize = 170f, CountdownHeight = 0.26f;

    /// <summary>The countdown: six pictures in the middle of the screen ("5" to "1", then "GO!") and three beeps.</summary>
    public timer AddCountdown(RaceSoundSet sounds, int seconds = 5)
    {
        var obj = Engine.CreateObject("timer");
        foreach (var beep in sounds.Beeps.Take(3)) obj.AddComponent<SoundSource>().Clip = beep;
        var t = obj.AddComponent<timer>();
        t.time = seconds;
        var text = Engine.CreateObject("CountdownText");
        var border = CountdownPicture(text, "CountdownBorder", new Picture("countdown border")
        {
            Fill = new Colour(0, 0, 0, 0.35f), Border = new Colour(1f, 0.85f, 0.3f), BorderWidth = 0.05f, CornerRadius = 0.5f, Width = CountdownSize, Height = CountdownSize,
        }, CountdownSize);
        var numbers = Engine.CreateObject("CountdownNumbers", text);
        string[] labels = { "5", "4", "3", "2", "1", "GO!" };
        // The last picture's word is the player's language; the object keeps its name for whoever looks it up.
        string go = SceneTexts.For(Engine).Text("race.countdown.go");
        var sprites = new SceneObject[6];
        for (int i = 0; i < 6; i++)
        {
            sprites[i] = CountdownPicture(numbers, "Countdown" + labels[i], new Picture("countdown " + labels[i])
            {
                Label = i == 5 ? go : labels[i], Fill = Colour.Clear, Border = Colour.Clear, BorderWidth = 0, Width = CountdownSize - 24, Height = CountdownSize - 24,
                LabelColour = i == 5 ? new Colour(0.4f, 1f, 0.4f) : Colour.White,
            }, CountdownSize - 24).Object;
            sprites[i].SetActive(false);
        }
        t.text = text; t.numbers = numbers; t.border = border.Object;
        t.sprite1 = sprites[0]; t.sprite2 = sprites[1]; t.sprite3 = sprites[2];
        t.sprite4 = sprites[3]; t.sprite5 = sprites[4]; t.sprite6 = sprites[5];
        Countdown = t;
        AddCourseCaption(t);
        return t;
    }

    /// <summary>The horse chooser, with the background sounds (crowd, wind) it starts with the race.</summary>
    public horses AddHorseChooser(RaceSoundSet sounds)
    {
        var obj = Engine.CreateObject("horses");
        var list = new List<SoundSource>();
        foreach (var id in sounds.Background)
        {
            var s = obj.AddComponent<SoundSource>();
            s.Clip = id;
            s.Loop = true;
            s.Volume = 0.6f;
            list.Add(s);
        }
        var h = obj.AddComponent<horses>();
        h.a = list.ToArray();
        _raceSounds.AddRange(list);
        HorseChooser = h;
        return h;
    }

    public gunshot AddStartGun(RaceSoundSet sounds)
    {
        var obj = Engine.CreateObject("gunshot");
        obj.AddComponent<SoundSource>().Clip = sounds.Shot;
        return obj.AddComponent<gunshot>();
    }

    /// <summary>Keeps the given animations (the scenery's) playing while the race runs.</summary>
    public opponents_anim AddSceneryAnimations(IEnumerable<ClipAnimation> animations)
    {
        var a = Engine.CreateObject("opponents_anim").AddComponent<opponents_anim>();
        a.anim = animations.ToArray();
        return a;
    }

    /// <summary>Starts the run one second after the scene (no countdown).</summary>
    public training AddTrainingStart() => Engine.CreateObject("training").AddComponent<training>();

    /// <summary>
    /// Five camera rigs (chase, the active one at the start; rider; high chase; side; broadcast
    /// from <paramref name="standPosition"/>), the marker over the player's horse shown in the wide
    /// views, and the camera switcher on the HUD's camera button and the C key.
    /// </summary>
    public cameraview AddCameras(Vector3 standPosition, SceneObject? markerVisual = null)
    {
        var views = new[] { RaceCameraView.Chase, RaceCameraView.Rider, RaceCameraView.HighChase, RaceCameraView.Side, RaceCameraView.Broadcast };
        foreach (var view in views)
        {
            var rig = Engine.CreateObject("Camera" + view);
            var cam = rig.AddComponent<Camera>();
            cam.FieldOfView = view switch { RaceCameraView.Broadcast => 30f, RaceCameraView.Rider => 70f, _ => 60f };
            var follow = rig.AddComponent<RaceCamera>();
            follow.view = view;
            follow.standPosition = standPosition;
            if (view != RaceCameraView.Chase) rig.SetActive(false);
            _cameraRigs.Add(rig);
        }
        var marker = markerVisual ?? Engine.CreateObject("tag");
        marker.Name = "tag";
        marker.AddComponent<HoverOver>();
        marker.SetActive(false);
        PlayerMarker = marker;
        var switcher = Engine.CreateObject("cameraview").AddComponent<cameraview>();
        switcher.cameras = _cameraRigs.ToArray();
        switcher.tag = marker;
        CameraView = switcher;
        return switcher;
    }

    partial void CompleteRace()
    {
        var roots = _playerHorses.ConvertAll(m => m.Object).ToArray();
        AddHorseSeparation(roots);
        if (Countdown is not null) Countdown.horse = roots;
        if (HorseChooser is not null)
        {
            HorseChooser.horse = roots;
            foreach (var r in roots) r.SetActive(false);
        }
        var chosen = ChosenPlayerHorse;
        if (chosen is null) return;
        if (TakeOff is not null) TakeOff.horse = chosen.Transform;
        AddHitFeedback(chosen);
        AddAssists(chosen);
        if (CourseCaption is not null) CourseCaption.cues = Cues;
        var others = _opponents.Select(a => a.Transform).Concat(_roamers.Select(a => a.Transform)).ToArray();
        var blockers = SightBlockers.From(Engine.FindAll<MeshRenderer>(includeInactive: true).Where(r => SightBlockingParts.Contains(r.Object.Name)));
        foreach (var rig in _cameraRigs)
        {
            var camera = rig.GetComponent<RaceCamera>()!;
            camera.target = chosen.Transform;
            camera.clearOf = others;
            camera.blockers = blockers;
        }
        if (PlayerMarker?.GetComponent<HoverOver>() is { } hover) hover.target = chosen.Transform;
        if (CameraView is not null)
        {
            // The rider's view hides the horse's body with everything on it, not the rig itself: the
            // rig's animation keeps running, so a jump still lifts the body collider over a hurdle.
            var model = _playerModels[_playerHorses.IndexOf(chosen)];
            CameraView.player = model.Transform.FindDeep(HorseBodyPart)?.Object ?? model;
            CameraView.button = Hud?.Camera;
        }
    }

    /// <summary>
    /// The parts of a course that can stand between a camera and the horse: trees, flags and poles,
    /// the stands and their crowd, the gantries and posts over the line, the start gate, the
    /// training field's fence. The rails are low and open and the ground is flat; neither hides a horse.
    /// </summary>
    public static readonly IReadOnlySet<string> SightBlockingParts = new HashSet<string> { "scenery", "grandstands", "crowd", "gantry", "start_gate", "fence" };

    public TakeOffMarks? TakeOff { get; private set; }

    /// <summary>
    /// A take-off mark on the ground before each hurdle, following the chosen horse's speed (wired in
    /// <see cref="Complete"/>); the distances are along <paramref name="along"/>, the scene's course unless given.
    /// </summary>
    public TakeOffMarks AddTakeOffMarks(IReadOnlyList<float> hurdleDistances, ITrackPath? along = null)
    {
        var path = along ?? Path;
        var root = Engine.CreateObject("take_off_marks");
        var marks = new SceneObject[hurdleDistances.Count];
        var look = new MeshBuilder("take-off mark");
        // Two bright stripes with a gap, lying just above the dirt across the running surface.
        float across = path.Width - 0.4f;
        look.AddBox(new Vector3(0, 0.03f, -0.45f), new Vector3(across, 0.04f, 0.4f), new Colour(1f, 0.86f, 0.2f));
        look.AddBox(new Vector3(0, 0.03f, 0.45f), new Vector3(across, 0.04f, 0.4f), new Colour(1f, 0.86f, 0.2f));
        var shared = look.Build();
        var arrows = Assists.For(Engine).Current.Cues ? TakeOffArrows(across) : null;
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = Engine.CreateObject("take_off_mark" + i, root);
            var renderer = mark.AddComponent<MeshRenderer>();
            renderer.Mesh = shared;
            renderer.Unlit = true;
            if (arrows is not null)
            {
                var shape = Engine.CreateObject("take_off_arrows", mark);
                var arrowRenderer = shape.AddComponent<MeshRenderer>();
                arrowRenderer.Mesh = arrows;
                arrowRenderer.Unlit = true;
            }
            mark.SetActive(false);
            marks[i] = mark;
        }
        var t = root.AddComponent<TakeOffMarks>();
        t.path = path;
        t.hurdles = hurdleDistances.ToArray();
        t.marks = marks;
        TakeOff = t;
        return t;
    }

    /// <summary>
    /// Dark arrows pointing on to the hurdle across the mark, so the place to jump reads by its shape
    /// as well as by its yellow.
    /// </summary>
    private static Mesh TakeOffArrows(float across)
    {
        var look = new MeshBuilder("take-off arrows");
        var dark = new Colour(0.08f, 0.08f, 0.1f);
        int count = Math.Max(1, (int)(across / 2.2f));
        for (int k = 0; k < count; k++)
        {
            float x = -across / 2 + across * (k + 0.5f) / count;
            var tip = new Vector3(x, 0.07f, 0.8f);
            look.AddBeam(new Vector3(x - 0.7f, 0.07f, -0.7f), tip, 0.32f, 0.03f, dark);
            look.AddBeam(new Vector3(x + 0.7f, 0.07f, -0.7f), tip, 0.32f, 0.03f, dark);
        }
        return look.Build();
    }

    public HitFeedback? HitFeedback { get; private set; }

    /// <summary>The flash, the falling heart, the camera shake and the knocked-down bar of a hit on the chosen horse.</summary>
    private void AddHitFeedback(move chosen)
    {
        var obj = Engine.CreateObject("hit_feedback");
        var f = obj.AddComponent<HitFeedback>();
        f.horse = chosen;
        f.cameras = _cameraRigs.Select(r => r.GetComponent<RaceCamera>()!).ToArray();
        f.flash = ScreenCover.Add(Engine, "HitFlash", obj, "hit flash", new Colour(0.9f, 0.1f, 0.05f, 0.35f));
        if (Hud is not null && Hud.Health.Length > 0)
        {
            var heart = Engine.CreateObject("BrokenHeart", obj);
            var heartPicture = heart.AddComponent<ScreenPicture>();
            heartPicture.Picture = Hud.Health[0].Picture! with { Name = "broken heart", Fill = Colour.Clear, IconColour = new Colour(0.6f, 0.05f, 0.1f) };
            f.brokenHeart = heartPicture;
            f.hearts = Hud.Health;
        }
        HitFeedback = f;
    }

    public RideAssist? RideAssist { get; private set; }
    public RaceCues? Cues { get; private set; }

    /// <summary>The riding assists, the slower game and the on-screen cues for the chosen horse (each idle while its assist is off).</summary>
    private void AddAssists(move chosen)
    {
        var obj = Engine.CreateObject("assists");
        var tick = obj.AddComponent<SoundSource>();
        tick.Clip = SoundIds.Click;
        _raceSounds.Add(tick);
        var ride = obj.AddComponent<RideAssist>();
        ride.horse = chosen;
        ride.path = Path;
        ride.obstacles = TakeOff?.hurdles ?? Array.Empty<float>();
        ride.tick = tick;
        var cues = obj.AddComponent<RaceCues>();
        cues.horse = chosen;
        cues.standings = Standings;
        var word = Engine.CreateObject("CueWord", obj);
        word.Transform.Position = new Vector3(0.5f, 0.44f, 0);
        var text = word.AddComponent<ScreenText>();
        text.Inset = new Rect(-400, -45, 800, 90);
        text.FontSize = 64;
        text.Bold = true;
        text.Colour = new Colour(1f, 0.95f, 0.75f);
        cues.word = text;
        if (Hud is not null)
        {
            var texts = SceneTexts.For(Engine);
            ride.runButton = Hud.Run;
            // A latched run reads by its words and its thick gold rim, not by a change of colour alone.
            ride.runLatchedPicture = Hud.Run.Picture! with
            {
                Name = "run latched", Label = texts.Text("race.button.run.on"), Border = new Colour(1f, 0.86f, 0.2f), BorderWidth = 0.09f,
                Fill = new Colour(0.85f, 0.45f, 0.1f, 0.95f),
            };
            var slots = new ScreenPicture[Hud.Health.Length];
            for (int i = 0; i < slots.Length; i++)
            {
                var heart = Hud.Health[i];
                var slot = Engine.CreateObject("HeartSlot" + (i + 1), obj);
                slot.Transform.Position = heart.Transform.Position with { Z = heart.Transform.Position.Z - 1 };
                var picture = slot.AddComponent<ScreenPicture>();
                picture.Picture = heart.Picture! with { Name = "heart slot", IconColour = new Colour(0.45f, 0.45f, 0.45f, 0.9f) };
                picture.Inset = heart.Inset;
                slots[i] = picture;
            }
            cues.heartSlots = slots;
            cues.hearts = Hud.Health;
        }
        RideAssist = ride;
        Cues = cues;
    }

    /// <summary>Eases apart horses that run into each other, when the scene has more than one.</summary>
    private void AddHorseSeparation(SceneObject[] playerRoots)
    {
        var all = playerRoots.Select(o => o.Transform)
            .Concat(_opponents.Select(a => a.Transform)).Concat(_roamers.Select(a => a.Transform)).ToArray();
        if (_opponents.Count + _roamers.Count == 0) return;
        Engine.CreateObject("horse_separation").AddComponent<HorseSeparation>().horses = all;
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private int OpponentNumber(automove a) => _opponentNumbers[a];

    private static void AddWaypointScript(SceneObject gate, int n, automove a)
    {
        WaypointMarker script = n switch
        {
            1 => gate.AddComponent<wp1>(), 2 => gate.AddComponent<wp2>(), 3 => gate.AddComponent<wp3>(),
            4 => gate.AddComponent<wp4>(), 5 => gate.AddComponent<wp5>(), 6 => gate.AddComponent<wp6>(),
            _ => gate.AddComponent<wp7>(),
        };
        script.Opponent = a;
    }

    private ScreenPicture CountdownPicture(SceneObject parent, string name, Picture picture, float size)
    {
        var obj = Engine.CreateObject(name, parent);
        obj.Transform.Position = new Vector3(0.5f, CountdownHeight, 0);
        var p = obj.AddComponent<ScreenPicture>();
        p.Picture = picture;
        p.Inset = new Rect(-size / 2, -size / 2, size, size);
        return p;
    }
}
