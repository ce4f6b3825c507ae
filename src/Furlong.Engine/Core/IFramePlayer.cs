namespace Furlong.Engine;

/// <summary>
/// Plays back recorded frames in place of the host's own (see <see cref="Engine.FramePlayer"/>): it
/// decides how many of them a host frame lives through, which is how a playback is slowed, paused,
/// stepped or wound on.
/// </summary>
public interface IFramePlayer
{
    /// <summary>How many recorded frames to run in a host frame of <paramref name="realSeconds"/>; 0 holds the world still.</summary>
    int FramesFor(float realSeconds);

    /// <summary>The length of the next recorded frame, in game seconds; it is run at once.</summary>
    float NextFrame();
}
