using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Records;

namespace Furlong.Game.Rules;

/// <summary>
/// Keeps the length of every frame of the race in its recording (the player's horse keeps the
/// rider's input), from the scene's first frame until a little after the player's race is over.
/// </summary>
public sealed class RaceRecorder : Behaviour
{
    /// <summary>Real seconds after the end of the player's race that are still kept (the run-out and the results).</summary>
    public const float KeptAfterTheEnd = 2.5f;

    public List<move> horses = new();

    private RaceRecording? _recording;
    private float _afterEnd;

    /// <summary>The recording is complete: the player's race ended and its last seconds are kept.</summary>
    public bool Done { get; private set; }

    protected override void OnCreated() => _recording = RaceTape.Of(Engine) is { Playing: false, Current: { } r } ? r : null;

    protected override void OnFrame()
    {
        if (_recording is null || Done) return;
        _recording.AddFrame(Time.DeltaTime);
        if (move.Active(horses) is not { gameover: true }) return;
        _afterEnd += Time.RealDeltaTime;
        if (_afterEnd < KeptAfterTheEnd) return;
        Done = true;
        _recording.Finish();
        if (Engine.Random is TapedRandom taped) taped.Closed = true;
    }

    // Leaving the race, the game's random numbers are its own again, kept by no tape.
    protected override void OnDestroyed()
    {
        if (Engine.Random is TapedRandom taped) Engine.UseRandom(taped.Inner);
    }
}
