namespace Furlong.Game.Tests.Rules;

/// <summary>
/// A scripted rider: holds run from the start signal and steers by tilt toward a point a little
/// ahead on the course's centre line, the way a careful player rides a clean lap. A late rider
/// waits until <c>startDelay</c> seconds of game time have gone before pressing run. Given the
/// distances of a course's jumps, it taps jump as each comes up.
/// </summary>
internal sealed class CourseRider(HeadlessHost host, ITrackPath path, float lookAhead = 6f, float startDelay = 0f, float[]? jumps = null)
{
    /// <summary>How far before a jump (from the horse's middle) the rider taps: about its take-off mark at full gallop.</summary>
    private const float JumpLead = 14f;
    private int _lastJump = -1;

    /// <summary>Full tilt turns the horse 5 degrees a physics step; this many steps close a heading error.</summary>
    private const float StepsToCloseError = 3f;

    private bool _running;

    /// <summary>Largest distance from the centre line seen so far.</summary>
    public float WidestLine { get; private set; }

    /// <summary>One frame of riding.</summary>
    public void Ride()
    {
        var engine = host.Engine;
        if (!_running && StoreKeys.Start.Read(engine.Store) == 1 && engine.Time.Time >= startDelay)
        {
            host.HoldOn(RaceHud.RunButtonName, finger: 1);
            _running = true;
        }
        if (Horse(engine) is { } horse)
        {
            var at = path.DistanceOf(horse.Transform.Position);
            WidestLine = MathF.Max(WidestLine, MathF.Abs(at.Lateral));
            var target = path.PointAt(at.Distance + lookAhead);
            var to = target - horse.Transform.Position;
            float wanted = MathUtil.YawOf(to);
            float heading = MathUtil.YawOf(horse.Transform.Forward);
            float error = Wrap180(wanted - heading);
            host.Tilt(Math.Clamp(error / (5f * StepsToCloseError), -1f, 1f));
            TapJumps(at.Distance);
        }
        host.Step();
    }

    /// <summary>Rides until the condition holds or the time runs out; false on a timeout.</summary>
    public bool RideUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Ride();
        }
        return condition();
    }

    private void TapJumps(float at)
    {
        if (jumps is null) return;
        host.TouchUp(2);
        for (int i = 0; i < jumps.Length; i++)
        {
            float ahead = path.Wrap(jumps[i] - at);
            if (i == _lastJump || ahead > JumpLead || ahead < JumpLead - 4f) continue;
            host.HoldOn(RaceHud.JumpButtonName, finger: 2);
            _lastJump = i;
        }
    }

    private static move? Horse(GameEngine engine)
    {
        foreach (var m in engine.FindAll<move>()) return m;
        return null;
    }

    private static float Wrap180(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
