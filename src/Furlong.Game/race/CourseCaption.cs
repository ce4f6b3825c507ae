using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// The course's name under the countdown ring: it stands through the countdown, so the player reads
/// where the race is run before the go, stays while "GO!" shows and then fades out over
/// <see cref="FadeSeconds"/> of race time. With cues on, the start's cue word in the middle of the
/// screen takes its place at the go (as any cue word showing does), so the two never stand on each other.
/// </summary>
public sealed class CourseCaption : Behaviour
{
    /// <summary>Seconds the name takes to fade out, from the moment "GO!" goes.</summary>
    public const float FadeSeconds = 1f;

    /// <summary>Seconds from the go until the name is gone.</summary>
    public const float GoneSeconds = timer.GoShownSeconds + FadeSeconds;

    public timer? countdown;
    public ScreenText? caption;
    public RaceCues? cues;

    private Colour _full;
    private bool _cueAtGo;

    protected override void OnBeforeFirstFrame()
    {
        if (caption is not null) _full = caption.Colour;
        _cueAtGo = cues is not null && Assists.For(Engine).Current.Cues;
    }

    protected override void OnFrame()
    {
        if (caption is null || !caption.IsShown) return;
        // The go has come when the countdown has noted its moment; a start flag left in the store by
        // an earlier race is not the go of this one.
        bool gone = countdown is { starttime: > 0 } && StoreKeys.Start.Read(Store) == 1;
        if (cues is not null && cues.Showing.Length > 0 || gone && _cueAtGo)
        {
            caption.Object.SetActive(false);
            return;
        }
        if (!gone) return;
        float left = Math.Min(1f, (GoneSeconds - (Time.Time - countdown!.starttime)) / FadeSeconds);
        if (left <= 0) caption.Object.SetActive(false);
        else if (left < 1f) caption.Colour = _full with { A = _full.A * left };
    }
}
