using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Race;

namespace Furlong.Game.Scenes;

/// <summary>
/// Builds a race scene step by step along a track (<see cref="ITrackPath"/>). Each Add step creates its
/// objects and remembers them; <see cref="Complete"/> then wires what refers across steps (the
/// player's horses get the standings, HUD, result and finish lines). The race scenes, the time trial
/// and the practice scenes compose the steps they need and may add their own objects in between.
/// </summary>
public sealed partial class RaceSceneBuilder
{
    /// <summary>Depth of every trigger along the track: more than any horse moves in one physics step.</summary>
    public const float TriggerDepth = 1.5f;

    private readonly List<move> _playerHorses = new();
    private readonly List<SceneObject> _playerModels = new();
    private readonly List<finishline> _finishLines = new();
    private readonly List<test> _markers = new();
    private readonly List<SoundSource> _raceSounds = new();

    public RaceSceneBuilder(Furlong.Engine.Engine engine, ITrackPath path)
    {
        Engine = engine;
        Path = path;
    }

    public Furlong.Engine.Engine Engine { get; }
    public ITrackPath Path { get; }

    /// <summary>Distance along the path of the start line; the front row stands just behind it.</summary>
    public float StartDistance { get; set; }

    /// <summary>Spacing of the progress markers, set by <see cref="AddProgressMarkers"/>.</summary>
    public float MarkerSpacing { get; private set; } = TrackLayout.MarkerSpacing;

    public rank? Standings { get; private set; }
    public RaceHud? Hud { get; private set; }

    /// <summary>The player horse models in shop order; only the chosen one is active in the race.</summary>
    public IReadOnlyList<move> PlayerHorses => _playerHorses;
    public IReadOnlyList<SceneObject> PlayerModels => _playerModels;
    public IReadOnlyList<finishline> FinishLines => _finishLines;
    public IReadOnlyList<test> ProgressMarkers => _markers;

    /// <summary>Sounds of the race that the results panel stops at the end.</summary>
    public IReadOnlyList<SoundSource> RaceSounds => _raceSounds;

    /// <summary>The standings object with its two display styles.</summary>
    public rank AddStandings()
    {
        var obj = Engine.CreateObject("rank");
        var r = obj.AddComponent<rank>();
        r.pos = new GuiStyle { Name = "pos", FontSize = 30, Bold = true, TextColour = Colour.White, Alignment = TextAnchor.UpperLeft };
        r.rankstyle = new GuiStyle { Name = "rankstyle", FontSize = 58, Bold = true, TextColour = new Colour(1f, 0.84f, 0.2f), Alignment = TextAnchor.UpperLeft };
        Standings = r;
        return r;
    }

    /// <summary>Health pictures, jump, run and camera buttons, and the (empty) result object.</summary>
    public RaceHud AddHud()
    {
        Hud = RaceHud.Create(Engine);
        return Hud;
    }

    /// <summary>
    /// Progress markers evenly around the lap, about <paramref name="spacing"/> apart, the first on
    /// the start line; the grid rows stand halfway between markers.
    /// </summary>
    public void AddProgressMarkers(float spacing = TrackLayout.MarkerSpacing, float? length = null)
    {
        float lap = length ?? Path.LapLength;
        int count = Math.Max(1, (int)MathF.Round(lap / spacing));
        MarkerSpacing = lap / count;
        var parent = Engine.CreateObject("ProgressMarkers");
        for (int k = 0; k < count; k++)
        {
            var marker = CreateGate(parent, "marker" + k, StartDistance + k * MarkerSpacing, Path.Width + 4f);
            var t = marker.AddComponent<test>();
            t.r = Standings;
            _markers.Add(t);
        }
    }

    /// <summary>A finish line across the track at a distance from the start line.</summary>
    public finishline AddFinishLine(float distance, string name = "finishline")
    {
        var line = CreateGate(null, name, StartDistance + distance, Path.Width + 4f);
        var f = line.AddComponent<finishline>();
        _finishLines.Add(f);
        return f;
    }

    /// <summary>A finish line built elsewhere (on one of several courses) that also ends the player's race.</summary>
    public void AddFinishLine(finishline line) => _finishLines.Add(line);

    /// <summary>A solid obstacle standing on the track; touching it costs the player health.</summary>
    public SceneObject AddObstacle(string name, float distance, float lateral, Vector3 size, string tag = HorseTags.Obstacle)
    {
        var obj = Engine.CreateObject(name);
        obj.Tag = tag;
        Place(obj.Transform, StartDistance + distance, lateral);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Centre = new Vector3(0, size.Y / 2, 0);
        box.IsStatic = true;
        return obj;
    }

    /// <summary>
    /// Where horse n starts (0 the player's): rows one marker apart behind the start line, horses 1
    /// and 2 in front, then 3 and 4, then the player and 5, then 6 and 7.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) GridPlace(int horse)
    {
        var slot = StartGrid.Slots(Path, MarkerSpacing)[horse];
        float d = StartDistance + slot.Distance;
        return (Path.PointAt(Wrap(d), slot.Lateral), MathUtil.Yaw(Path.YawAt(Wrap(d))));
    }

    /// <summary>
    /// Makes a horse rig one of the player's models: a root carrying the controller, two sound
    /// sources (the second the gallop), the progress collider ("wp8"), the checkpoint collider
    /// ("head") and the body collider, which follows the rig's body part (it rises in a jump and keeps
    /// the horse off the rails). The rig hangs under the root, so the rider's view can hide it alone.
    /// </summary>
    public move AddPlayerHorse(SceneObject rig, string hoofSound, string gallopSound)
    {
        var root = Engine.CreateObject("PlayerHorse" + _playerHorses.Count);
        var (position, rotation) = GridPlace(0);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        rig.Transform.SetParent(root.Transform, keepWorld: false);
        AddTaggedTriggers(root, HorseTags.PlayerProgress, HorseTags.PlayerCheckpoint);
        var first = root.AddComponent<SoundSource>();
        first.Clip = hoofSound;
        var gallop = root.AddComponent<SoundSource>();
        gallop.Clip = gallopSound;
        gallop.Loop = true;
        _raceSounds.Add(first);
        _raceSounds.Add(gallop);
        var m = root.AddComponent<move>();
        var contact = AddBodyCollider(root, rig);
        contact.horse = m;
        var heading = root.AddComponent<CourseHeading>();
        heading.horse = m;
        heading.body = contact.Object.GetComponent<BoxCollider>();
        heading.path = Path;
        _playerHorses.Add(m);
        _playerModels.Add(rig);
        return m;
    }

    /// <summary>Name of the rig part that carries the body collider.</summary>
    public const string HorseBodyPart = HorseRig.Body;

    /// <summary>
    /// Wires what refers across the steps: every player horse gets the standings, the HUD's health
    /// pictures, buttons and result object, and the finish lines.
    /// </summary>
    public void Complete()
    {
        foreach (var m in _playerHorses)
        {
            m.r = Standings;
            m.f = _finishLines.ToArray();
            if (Hud is null) continue;
            m.health = Array.ConvertAll(Hud.Health, p => p.Object);
            m.buttons = Hud.Buttons;
            m.result = Hud.Result;
        }
        CompleteRace();
    }

    partial void CompleteRace();

    // ---- helpers ---------------------------------------------------------------------------------

    private void AddTaggedTriggers(SceneObject root, string progressTag, string checkpointTag)
    {
        var progress = Engine.CreateObject("progressCollider", root);
        progress.Tag = progressTag;
        progress.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var p = progress.AddComponent<BoxCollider>();
        p.IsTrigger = true;
        p.Size = new Vector3(1.0f, 1.6f, 2.4f);

        var head = Engine.CreateObject("checkpointCollider", root);
        head.Tag = checkpointTag;
        head.Transform.LocalPosition = HorseRig.NoseOffset;
        var h = head.AddComponent<BoxCollider>();
        h.IsTrigger = true;
        h.Size = new Vector3(0.6f, 0.7f, 0.7f);
    }

    private HorseBodyContact AddBodyCollider(SceneObject root, SceneObject rig)
    {
        var obj = Engine.CreateObject("bodyCollider", root);
        var box = obj.AddComponent<BoxCollider>();
        var part = rig.Transform.FindDeep(HorseBodyPart);
        // Sized for the horse rig's body part (legs included); a rig without one gets a box at the root.
        box.Size = HorseRig.BodyColliderSize;
        box.Centre = part is null ? new Vector3(0, 1.4f, 0) : HorseRig.BodyColliderCentre;
        box.SlidesAlongSolids = true;
        box.MoverRoot = root.Transform;
        var contact = obj.AddComponent<HorseBodyContact>();
        contact.part = part ?? rig.Transform;
        obj.Transform.Position = contact.part.Position;
        return contact;
    }

    /// <summary>A static trigger across the track, <see cref="TriggerDepth"/> deep along it.</summary>
    private SceneObject CreateGate(SceneObject? parent, string name, float distance, float width)
    {
        var obj = Engine.CreateObject(name, parent);
        Place(obj.Transform, distance, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.IsStatic = true;
        box.Size = new Vector3(width, 6f, TriggerDepth);
        box.Centre = new Vector3(0, 2f, 0);
        return obj;
    }

    private void Place(Transform t, float distance, float lateral)
    {
        float d = Wrap(distance);
        t.Position = Path.PointAt(d, lateral);
        t.Rotation = MathUtil.Yaw(Path.YawAt(d));
    }

    private float Wrap(float distance)
    {
        float lap = Path.LapLength;
        if (lap <= 0) return distance;
        distance %= lap;
        return distance < 0 ? distance + lap : distance;
    }
}
