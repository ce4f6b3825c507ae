using Furlong.Game.Content;

namespace Furlong.Game.Race;

/// <summary>Movement along a looped course between two readings of a horse's distance.</summary>
internal static class LoopStep
{
    /// <summary>
    /// The signed distance from <paramref name="from"/> to <paramref name="to"/> along the loop
    /// (negative: backwards), taking the shorter way round the start line.
    /// </summary>
    public static float Between(ITrackPath path, float from, float to)
    {
        float step = to - from;
        float lap = path.LapLength;
        if (step > lap * 0.5f) step -= lap;
        else if (step < -lap * 0.5f) step += lap;
        return step;
    }
}
