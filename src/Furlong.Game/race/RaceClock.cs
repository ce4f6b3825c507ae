using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// The race clock from the start signal, shown at the top of the screen, and what the results panel
/// tells beyond the standings: the time each horse finished its laps and the ground each one covered.
/// Horse 0 is the player's, 1 to 7 the opponents, as in the standings.
/// </summary>
public sealed class RaceClock : Behaviour
{
    public rank? r;
    public timer? countdown;
    public List<move> players = new();
    /// <summary>The opponents by number: entry n - 1 is opponent n.</summary>
    public List<automove> opponents = new();
    public ITrackPath? path;
    public ScreenText? display;

    private readonly TrialClock _text = new();
    private readonly float[] _finished = new float[rank.HorseCount];
    private readonly float[] _run = new float[rank.HorseCount];
    private readonly float[] _lastAt = new float[rank.HorseCount];
    private readonly bool[] _seen = new bool[rank.HorseCount];
    private int _laps;
    private bool _frozen;

    /// <summary>Seconds since the start signal, frozen when the player's race is over.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The time horse k finished its laps, or null while it has not.</summary>
    public float? FinishTime(int k) => _finished[k] > 0 ? _finished[k] : null;

    /// <summary>The ground horse k covered along the course since the start, in metres.</summary>
    public float DistanceRun(int k) => _run[k];

    protected override void OnBeforeFirstFrame() => _laps = RaceLaps.Read(Store);

    protected override void OnFrame()
    {
        if (_frozen || StoreKeys.Start.Read(Store) != 1) return;
        var player = move.Active(players);
        // The frame the player's race ends still counts: the last lap may have been completed in it.
        _frozen = player is { gameover: true };
        // A course without a countdown (a practice strip) runs from the scene's start.
        Elapsed = Time.Time - (countdown?.starttime ?? 0f);
        if (display is not null) display.Text = _text.TextFor(Elapsed);
        for (int k = 0; k < rank.HorseCount; k++)
        {
            var horse = k == 0 ? player?.Transform : k - 1 < opponents.Count ? opponents[k - 1]?.Transform : null;
            if (horse is null) continue;
            Follow(k, horse);
            if (_finished[k] == 0 && (r is not null && r.lapcount[k] >= _laps || k == 0 && CrossedFinishLine(player!))) _finished[k] = Elapsed;
        }
    }

    private static bool CrossedFinishLine(move player)
    {
        foreach (var line in player.f)
            if (line is not null && line.finish) return true;
        return false;
    }

    // The ground covered is summed step by step along the course, forwards and backwards alike, so a
    // horse running the wrong way loses ground; a jump along the loop (a horse set back) counts nothing.
    private void Follow(int k, Transform horse)
    {
        if (path is null) return;
        float at = path.DistanceOf(horse.Position).Distance;
        if (_seen[k])
        {
            float step = LoopStep.Between(path, _lastAt[k], at);
            if (MathF.Abs(step) < 20f) _run[k] = MathF.Max(0, _run[k] + step);
        }
        _seen[k] = true;
        _lastAt[k] = at;
    }
}
