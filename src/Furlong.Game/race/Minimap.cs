using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// The course seen from above in a corner of the screen: its outline as a ring of dots, the start
/// line, the hurdles, a dot for every horse (the trial's ghost too) and a larger, ringed one for the
/// player's. North is up.
/// Also warns, in the middle of the screen, when the player has run the wrong way for over a second.
/// </summary>
public sealed class Minimap : Behaviour
{
    public const string WarningName = "WrongWay";

    public ITrackPath? path;
    /// <summary>The player's horses (the active one is the rider's) and the other horses' transforms.</summary>
    public List<move> players = new();
    public List<Transform> others = new();
    /// <summary>The horses' dots: entry 0 the player's, then one per entry of <see cref="others"/>.</summary>
    public List<ScreenPicture> dots = new();
    public SceneObject? warning;
    /// <summary>The box the course is fitted into, in pixels from the map's anchor.</summary>
    public Rect box = new(-180, 0, 160, 160);
    public float minX, minZ, scale = 1f;

    private readonly WrongWayWatch _watch = new();
    private float _lastAlong;
    private bool _seen;

    public WrongWayWatch Watch => _watch;

    /// <summary>Where a world point lies on the map, as a pixel inset from the anchor.</summary>
    public Vector2 ToMap(Vector3 world) =>
        new(box.X + (world.X - minX) * scale, box.Y + box.Height - (world.Z - minZ) * scale);

    /// <summary>Fits the course into the box, keeping its shape.</summary>
    public void Fit(IReadOnlyList<Vector3> outline)
    {
        float maxX = float.MinValue, maxZ = float.MinValue;
        minX = float.MaxValue;
        minZ = float.MaxValue;
        foreach (var p in outline)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        float w = MathF.Max(1f, maxX - minX), h = MathF.Max(1f, maxZ - minZ);
        scale = MathF.Min(box.Width / w, box.Height / h);
        // Centre the course in the box along its shorter side.
        minX -= (box.Width / scale - w) * 0.5f;
        minZ -= (box.Height / scale - h) * 0.5f;
    }

    protected override void OnFrame()
    {
        var player = move.Active(players);
        for (int i = 0; i < dots.Count; i++)
        {
            var t = i == 0 ? player?.Transform : i - 1 < others.Count ? others[i - 1] : null;
            if (t is null || dots[i] is not { } dot) continue;
            // A horse that is not in this race (the ghost when none rides) has no dot.
            bool shown = t.Object.ActiveInHierarchy;
            if (dot.Object.ActiveSelf != shown) dot.Object.SetActive(shown);
            if (!shown) continue;
            var at = ToMap(t.Position);
            var inset = dot.Inset;
            dot.Inset = new Rect(at.X - inset.Width * 0.5f, at.Y - inset.Height * 0.5f, inset.Width, inset.Height);
        }
        WatchDirection(player);
    }

    private void WatchDirection(move? player)
    {
        if (path is null || player is null) return;
        float at = path.DistanceOf(player.Transform.Position).Distance;
        float along = 0;
        if (_seen) along = LoopStep.Between(path, _lastAlong, at);
        _seen = true;
        _lastAlong = at;
        bool racing = !player.gameover && StoreKeys.Start.Read(Store) == 1;
        bool warn = racing && _watch.Observe(along, Time.DeltaTime);
        if (!racing) _watch.Reset();
        if (warning is not null && warning.ActiveSelf != warn) warning.SetActive(warn);
    }
}
