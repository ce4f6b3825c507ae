/*
 * Builds the race's minimap out of small screen pictures and, beside it, a hidden warning text.
 * The track, start and hurdle dots get their places once, while the map is built, through the
 * Minimap's own world-to-map conversion. Horse dots are only created here and handed to the
 * Minimap in lists that run parallel to the transforms they stand for. The opponents, the ghost
 * and the obstacles are read once during the call, so one added afterwards gets no dot.
 */
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>The minimap and the wrong-way warning, on the HUD of every race.</summary>
public sealed partial class RaceSceneBuilder
{
    public const string MinimapName = "Minimap";
    private const int OutlineDots = 72;

    private static readonly Colour MapTrack = new(1f, 0.97f, 0.9f, 0.85f);
    private static readonly Colour MapStart = new(1f, 1f, 1f, 1f);
    private static readonly Colour MapHurdle = new(1f, 0.55f, 0.1f, 1f);
    private static readonly Colour MapOpponent = new(0.85f, 0.85f, 0.9f, 1f);
    private static readonly Colour MapPlayer = new(1f, 0.82f, 0.3f, 1f);

    /// <summary>
    /// Null until AddMinimap has run to its end.
    /// </summary>
    public Minimap? Map { get; private set; }

    /// <summary>
    /// The minimap at the right edge, under the position display: call once the horses and the
    /// hurdles are in, so both are on the map.
    /// </summary>
    public Minimap AddMinimap(float startDistance = 0f, SceneObject? hurdlesWithin = null)
    {
        // Throws before anything is created, so a call made too early leaves no half-built map in
        // the scene.
        var hud = Hud ?? throw new InvalidOperationException("the minimap goes on the HUD: add the HUD first");
        var root = Engine.CreateObject(MinimapName, hud.Root);
        root.Transform.Position = new Vector3(1f, 0.4f, 0);
        var map = root.AddComponent<Minimap>();
        map.path = Path;
        map.players.AddRange(PlayerHorses);
        foreach (var horse in PlayerHorses)
            if (horse.Object.GetComponent<CourseHeading>() is { } heading) heading.map = map;

        // Points at equal steps round the lap, the first at distance 0 and the last one step short
        // of a full lap, so a closed course does not get two dots on one spot. A lap of 1440 gives
        // a step of 20 and a last point at 1420. Fit gets them before map.box is read or any dot
        // is placed.
        var outline = new Vector3[OutlineDots];
        for (int i = 0; i < OutlineDots; i++) outline[i] = Path.PointAt(Path.LapLength * i / OutlineDots);
        map.Fit(outline);

        var backdrop = Dot(root, "MinimapBack", new Colour(0.05f, 0.08f, 0.06f, 0.45f), map.box.Width + 16, 0.12f);
        // Replaces the square inset Dot gave with the map's box widened by 8 on every side.
        backdrop.Inset = new Rect(map.box.X - 8, map.box.Y - 8, map.box.Width + 16, map.box.Height + 16);
        foreach (var p in outline) Place(map, Dot(root, "MinimapTrack", MapTrack, 5, 0.5f), p);

        // The start line: a short bar of dots across the course.
        for (int k = -2; k <= 2; k++)
            Place(map, Dot(root, "MinimapStart", MapStart, 4, 0f), Path.PointAt(startDistance, k * Path.Width * 0.2f));

        // Positions are gathered first and the dots made afterwards, because Dot creates objects
        // and the loop is still enumerating the engine's objects.
        var hurdles = new List<Vector3>();
        foreach (var o in Engine.Objects)
        {
            // An obstacle whose direct parent is also tagged as one is a part of it, so a hurdle
            // built of several tagged pieces gets one dot.
            if (o.Tag != HorseTags.Obstacle || o.Transform.Parent?.Object.Tag == HorseTags.Obstacle) continue;
            if (hurdlesWithin is not null && !IsUnder(o, hurdlesWithin)) continue;
            hurdles.Add(o.Transform.Position);
        }
        foreach (var h in hurdles) Place(map, Dot(root, "MinimapHurdle", MapHurdle, 7, 0.1f), h);

        // Holds index 0 for the player, so others[i] belongs to dots[i + 1]. With two opponents
        // and a ghost, others has three entries and dots four.
        map.dots.Add(null!);
        foreach (var a in _opponents.OrderBy(a => _opponentNumbers[a]))
        {
            map.others.Add(a.Transform);
            map.dots.Add(Dot(root, "MinimapHorse", MapOpponent, 8, 0.5f));
        }
        if (_ghostRoot is not null)
        {
            map.others.Add(_ghostRoot.Transform);
            map.dots.Add(Dot(root, "MinimapGhost", new Colour(0.75f, 0.85f, 1f, 0.6f), 10, 0.5f));
        }
        // The player's dot last, so it is drawn over the others.
        map.dots[0] = Dot(root, "MinimapPlayer", MapPlayer, 13, 0.5f, Colour.Black);

        var warning = Engine.CreateObject(Minimap.WarningName, hud.Root);
        warning.Transform.Position = new Vector3(0.5f, 0.32f, 0);
        var text = warning.AddComponent<ScreenText>();
        text.Inset = new Rect(-300, -40, 600, 80);
        text.FontSize = 60;
        text.Bold = true;
        text.Colour = new Colour(1f, 0.25f, 0.2f);
        SceneTexts.Follow(text, "race.wrongway");
        // Read once, while the scene is built; switching the setting later adds or removes no
        // signs in this scene.
        if (Assists.For(Engine).Current.ColourShapes)
        {
            // A turn-back sign on each side, so the warning is more than a red word.
            foreach (float side in new[] { -1f, 1f })
            {
                var sign = Engine.CreateObject("WrongWaySign", warning).AddComponent<ScreenPicture>();
                sign.Transform.Position = warning.Transform.Position;
                sign.Picture = new Picture("wrong way sign") { Icon = PictureIcon.Back, IconColour = Colour.White, Fill = new Colour(0.1f, 0.1f, 0.12f, 0.85f), CornerRadius = 0.5f, Width = 72, Height = 72 };
                // Leaves a gap of 8 beside the text, which spans -300 to 300: the left sign covers
                // -380 to -308, the right one 308 to 380.
                sign.Inset = new Rect(side < 0 ? -380 : 308, -36, 72, 72);
            }
        }
        // Hides the signs too, as they are its children.
        warning.SetActive(false);
        map.warning = warning;
        Map = map;
        return map;
    }

    /// <summary>
    /// The search starts at the parent, so an object does not count as under itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.Object == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Centres a dot on a world point, taking its size from the inset's width, so the dot must be
    /// square. A dot of size 8 that maps to (100, 40) gets its corner at (96, 36).
    /// </summary>
    private static void Place(Minimap map, ScreenPicture dot, Vector3 world)
    {
        var at = map.ToMap(world);
        var size = dot.Inset.Width;
        dot.Inset = new Rect(at.X - size * 0.5f, at.Y - size * 0.5f, size, size);
    }

    /// <summary>
    /// Takes over the parent's screen position, so the insets of dots and backdrop are measured
    /// from one anchor. The inset starts at (0, 0) and stays there until the dot is placed.
    /// </summary>
    private ScreenPicture Dot(SceneObject parent, string name, Colour colour, float size, float roundness, Colour? border = null)
    {
        var o = Engine.CreateObject(name, parent);
        o.Transform.Position = parent.Transform.Position;
        var p = o.AddComponent<ScreenPicture>();
        p.Picture = new Picture(name)
        {
            Fill = colour, Border = border ?? Colour.Clear, BorderWidth = border is null ? 0 : 0.15f, CornerRadius = roundness, Width = size, Height = size,
        };
        p.Inset = new Rect(0, 0, size, size);
        return p;
    }
}
