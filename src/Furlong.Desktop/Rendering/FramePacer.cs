namespace Furlong.Desktop.Rendering;

/// <summary>Why the window draws at the rate it does.</summary>
public enum PaceReason
{
    /// <summary>Something moves or the player acts: every refresh of the screen.</summary>
    Full,
    /// <summary>The game is paused and nothing on screen moves: a still picture needs few frames.</summary>
    Resting,
    /// <summary>The window is minimised or hidden: nobody sees it, it only keeps listening.</summary>
    Hidden,
}

/// <summary>
/// Chooses the frame cap each frame. A software renderer spends whole cores on every frame, so a
/// paused race that does not move rests at a low rate and a minimised window at a trickle; any
/// input or motion brings the full rate back in the same frame.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames a second while paused and still: the pause menu answers a click within a frame or two.</summary>
    public const int RestingRate = 15;
    /// <summary>Frames a second while hidden: enough to notice the window coming back.</summary>
    public const int HiddenRate = 5;

    /// <param name="fullRate">the screen's refresh rate</param>
    /// <param name="realTime">
    /// False for a run whose frames each advance a fixed step of game time (a scripted run): its time
    /// is counted in frames, not seconds, so a still or hidden screen must not slow it down; it keeps
    /// the full rate throughout.
    /// </param>
    public FramePacer(int fullRate, bool realTime = true)
    {
        FullRate = fullRate;
        Rate = fullRate;
        RealTime = realTime;
    }

    /// <summary>Whether the frames follow the wall clock; only then do resting and hidden windows slow down.</summary>
    public bool RealTime { get; }

    public int FullRate { get; }
    public int Rate { get; private set; }
    public PaceReason Reason { get; private set; } = PaceReason.Full;

    /// <summary>Settles this frame's cap; true when it changed (the caller then applies <see cref="Rate"/>).</summary>
    public bool Update(bool hidden, bool paused, bool motion)
    {
        var reason = !RealTime ? PaceReason.Full : hidden ? PaceReason.Hidden : paused && !motion ? PaceReason.Resting : PaceReason.Full;
        if (reason == Reason) return false;
        Reason = reason;
        Rate = reason switch { PaceReason.Hidden => HiddenRate, PaceReason.Resting => RestingRate, _ => FullRate };
        return true;
    }
}
