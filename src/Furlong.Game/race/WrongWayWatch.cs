namespace Furlong.Game.Race;

/// <summary>
/// Tells when the player has run against the course's direction for more than a second: fed how far
/// the horse moved along the course each frame (negative: backwards) and the frame's length. Any
/// step forwards, or standing still for longer than <see cref="Pause"/>, starts the count afresh, so
/// a horse turning round to go on is not warned. A frame that ran no physics step (the horse did not
/// move in it) is not standing still.
/// </summary>
public sealed class WrongWayWatch
{
    /// <summary>How long the horse must run the wrong way before the warning shows.</summary>
    public const float Delay = 1f;

    /// <summary>Moves shorter than this along the course (a horse standing or coasting to a halt) are no running.</summary>
    public const float Still = 0.01f;

    /// <summary>Standing still this long ends a run the wrong way.</summary>
    public const float Pause = 0.1f;

    private float _against, _still;

    public bool Warning { get; private set; }

    /// <summary>Seconds the horse has run the wrong way without a break.</summary>
    public float Against => _against;

    public bool Observe(float along, float seconds)
    {
        if (along < -Still)
        {
            _against += seconds;
            _still = 0;
        }
        else if (along > Still) Reset();
        else if ((_still += seconds) > Pause) Reset();
        Warning = _against > Delay;
        return Warning;
    }

    public void Reset()
    {
        _against = 0;
        _still = 0;
        Warning = false;
    }
}
