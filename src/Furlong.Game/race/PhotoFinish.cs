using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Records;

namespace Furlong.Game.Race;

/// <summary>
/// The photo finish: when the first two, or the player and the horse just ahead or behind, finish
/// within <see cref="Margin"/> of each other, the results open on a still of the line at the moment
/// the first of them crossed (every horse where it stood then, seen from beside the line) with the
/// margin, and "Results" shows the table. The moment is kept in the race's recording, so the replay
/// can jump to it.
/// </summary>
public sealed class PhotoFinish : Behaviour
{
    /// <summary>Finishes closer than this (seconds) make a photo finish.</summary>
    public const float Margin = 0.1f;

    public RaceClock? clock;
    public ITrackPath? path;
    /// <summary>Horse k as the clock counts them: 0 the player's (the active one of these), 1 to 7 the opponents.</summary>
    public List<move> players = new();
    public List<Transform> opponents = new();
    /// <summary>The results object: while the still shows, its other children are put away.</summary>
    public SceneObject? results;
    public SceneObject? overlay;
    public ScreenText? caption;
    public ScreenPicture? toResults, toPhoto;
    public Camera? lineCamera;
    /// <summary>The results table, whose names the caption gives the horses.</summary>
    public IFieldNames? table;
    public string captionPattern = "{0} {1} {2}";
    /// <summary>Where the line lies along the course.</summary>
    public float lineDistance;

    private readonly Vector3[,] _positions = new Vector3[rank.HorseCount, rank.HorseCount];
    private readonly Quaternion[,] _rotations = new Quaternion[rank.HorseCount, rank.HorseCount];
    private readonly int[] _frameOf = new int[rank.HorseCount];
    private readonly float?[] _times = new float?[rank.HorseCount];
    private readonly bool[] _taken = new bool[rank.HorseCount];
    private readonly List<SceneObject> _putAway = new();
    private bool _decided, _showing;

    /// <summary>The pair that made the photo finish and their margin, once decided; null when there was none.</summary>
    public (int First, int Second, float Margin)? Photo { get; private set; }

    /// <summary>
    /// Whether the finish times make a photo finish: the first two within <see cref="Margin"/>, else the
    /// player and the horse just ahead or behind. Horses without a time did not finish.
    /// </summary>
    public static (int First, int Second, float Margin)? Decide(IReadOnlyList<float?> finish, int player)
    {
        var order = Enumerable.Range(0, finish.Count).Where(k => finish[k] is not null).OrderBy(k => finish[k]!.Value).ThenBy(k => k).ToList();
        if (order.Count < 2) return null;
        float Gap(int a, int b) => finish[order[b]]!.Value - finish[order[a]]!.Value;
        if (Gap(0, 1) <= Margin) return (order[0], order[1], Gap(0, 1));
        int at = order.IndexOf(player);
        if (at < 0) return null;
        if (at > 0 && Gap(at - 1, at) <= Margin) return (order[at - 1], player, Gap(at - 1, at));
        if (at + 1 < order.Count && Gap(at, at + 1) <= Margin) return (player, order[at + 1], Gap(at, at + 1));
        return null;
    }

    protected override void OnBeforeFirstFrame()
    {
        overlay?.SetActive(false);
        lineCamera?.Object.SetActive(false);
        if (toResults is not null) toResults.Pressable = true;
        if (toPhoto is not null) toPhoto.Pressable = true;
        toPhoto?.Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (clock is null) return;
        var player = move.Active(players);
        if (!_decided)
        {
            for (int k = 0; k < rank.HorseCount; k++)
                if (!_taken[k] && clock.FinishTime(k) is not null) TakeStill(k, player);
            if (player is { gameover: true } && results is { ActiveSelf: true })
            {
                _decided = true;
                for (int k = 0; k < rank.HorseCount; k++) _times[k] = clock.FinishTime(k);
                Photo = Decide(_times, 0);
                if (Photo is { } photo)
                {
                    if (RaceTape.Of(Engine).Current is { } recording && !RaceTape.Of(Engine).Playing) recording.PhotoFinishFrame = _frameOf[photo.First] + 1;
                    ShowStill(player);
                }
            }
            return;
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            if (_showing && toResults is { IsShown: true } && toResults.HitTest(touch.Position)) { ShowResults(); return; }
            if (!_showing && toPhoto is { IsShown: true } && toPhoto.HitTest(touch.Position)) { ShowStill(player); return; }
        }
    }

    // Where every horse stood in the frame horse k finished.
    private void TakeStill(int k, move? player)
    {
        _taken[k] = true;
        _frameOf[k] = RaceTape.Of(Engine).Current?.FrameCount ?? 0;
        for (int h = 0; h < rank.HorseCount; h++)
        {
            var t = Horse(h, player);
            if (t is null) continue;
            _positions[k, h] = t.Position;
            _rotations[k, h] = t.Rotation;
        }
    }

    private Transform? Horse(int h, move? player) => h == 0 ? player?.Transform : h - 1 < opponents.Count ? opponents[h - 1] : null;

    private void ShowStill(move? player)
    {
        if (Photo is not { } photo) return;
        _showing = true;
        // The race is over and stands still: the horses are put back where they were as the first crossed.
        for (int h = 0; h < rank.HorseCount; h++)
        {
            if (Horse(h, player) is not { } t) continue;
            t.Position = _positions[photo.First, h];
            t.Rotation = _rotations[photo.First, h];
        }
        if (path is not null && lineCamera is not null)
        {
            float at = lineDistance;
            // Over the outer rail on the line itself, inside the gantry's post: the line runs straight down the picture.
            var side = path.PointAt(at, path.Width / 2 - 0.3f) + new Vector3(0, 3.4f, 0);
            lineCamera.Transform.Position = side;
            lineCamera.Transform.LookAt(path.PointAt(at, -path.Width * 0.3f) + new Vector3(0, 1.2f, 0));
            lineCamera.Object.SetActive(true);
        }
        _putAway.Clear();
        if (results is not null)
            foreach (var child in results.Transform.Children)
                if (child.Object != overlay && child.Object.ActiveSelf) { _putAway.Add(child.Object); child.Object.SetActive(false); }
        overlay?.SetActive(true);
        toPhoto?.Object.SetActive(false);
        if (caption is not null)
            caption.Text = Channel.StringTable.Fill(captionPattern,
                HorseName(photo.First), HorseName(photo.Second), photo.Margin.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    private void ShowResults()
    {
        _showing = false;
        foreach (var o in _putAway) o.SetActive(true);
        _putAway.Clear();
        overlay?.SetActive(false);
        lineCamera?.Object.SetActive(false);
        toPhoto?.Object.SetActive(true);
    }

    /// <summary>The name the caption gives horse k: the results table's name of it.</summary>
    public string HorseName(int k) => table?.HorseName(k) ?? "";
}
