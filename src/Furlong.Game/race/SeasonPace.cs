namespace Furlong.Game.Race;

/// <summary>
/// A season horse's stamina and speed, step by step. Full gallop drains the tank, easing off refills
/// it; an empty horse can only canter until a quarter is back. The tank is measured in ground: an
/// average horse (stamina 5) galloping from the gate empties it at <see cref="EmptyAt"/> of the race,
/// whatever the race's length. A push is a short burst above top speed, paid for up front.
/// </summary>
public sealed class SeasonPace
{
    public const float Full = 100f;
    /// <summary>An empty horse gallops again once this much is back.</summary>
    public const float BackToGallop = Full / 4f;
    /// <summary>The share of the race an average horse gallops from full to empty.</summary>
    public const float EmptyAt = 0.65f;
    /// <summary>Stamina won back per metre eased, against what a metre of gallop costs.</summary>
    public const float RecoveryPerDrain = 1.2f;
    /// <summary>Close behind another horse a metre of gallop costs this share.</summary>
    public const float SlipstreamDrain = 0.5f;
    /// <summary>Speeds as shares of the top speed.</summary>
    public const float EaseShare = 0.9f, CanterShare = 0.68f, PushShare = 1.25f;
    public const float PushSeconds = 2f, PushCost = 12f;
    /// <summary>Units a second gained and lost each second while the speed moves to its target.</summary>
    public const float Acceleration = 12f, Deceleration = 9f;
    /// <summary>A stumble leaves this share of the speed for an average jumper; the horse builds up again from there.</summary>
    public const float StumbleShare = 0.35f;

    /// <summary>The share of the speed a stumble leaves a horse of this jumping stat (1 to 10): a good jumper lands it better.</summary>
    public static float StumbleShareFor(int jumping) => StumbleShare + 0.025f * (jumping - 5);

    /// <summary>What a stumble leaves of the speed.</summary>
    public float StumbleKeeps { get; init; } = StumbleShare;

    public SeasonPace(float topSpeed, float staminaFactor, float raceMetres)
    {
        if (!(topSpeed > 0) || !(staminaFactor > 0) || !(raceMetres > 0)) throw new ArgumentOutOfRangeException(nameof(raceMetres), "speed, stamina and race length must be positive");
        TopSpeed = topSpeed;
        TankMetres = EmptyAt * raceMetres * staminaFactor;
    }

    public float TopSpeed { get; }
    /// <summary>Metres of full gallop a full tank lasts.</summary>
    public float TankMetres { get; }
    public float Stamina { get; private set; } = Full;
    /// <summary>Emptied and not yet back to <see cref="BackToGallop"/>: cantering only.</summary>
    public bool Exhausted { get; private set; }
    /// <summary>Units a second now.</summary>
    public float Speed { get; private set; }
    /// <summary>Seconds of push left.</summary>
    public float PushLeft { get; private set; }
    /// <summary>Set each step by whoever watches the field: another horse just ahead keeps the wind off.</summary>
    public bool InSlipstream { get; set; }
    /// <summary>The most this horse may go this step (a horse boxed in behind a slower one); no limit by default.</summary>
    public float SpeedCap { get; set; } = float.MaxValue;
    /// <summary>Whether the last step drained the tank (galloping or pushing).</summary>
    public bool Draining { get; private set; }

    public bool CanPush => PushLeft <= 0 && !Exhausted && Stamina >= PushCost;

    /// <summary>Starts a push when the horse has the stamina for it; true if it started.</summary>
    public bool TryPush()
    {
        if (!CanPush) return false;
        Stamina -= PushCost;
        PushLeft = PushSeconds;
        return true;
    }

    /// <summary>A hurdle hit: the speed drops hard and any push is lost.</summary>
    public void Stumble()
    {
        Speed *= StumbleKeeps;
        PushLeft = 0;
    }

    /// <summary>The speed this step aims at with run held (<paramref name="gallop"/>) or let go.</summary>
    public float Target(bool gallop)
    {
        float share = Exhausted ? CanterShare : PushLeft > 0 ? PushShare : gallop ? 1f : EaseShare;
        return MathF.Min(TopSpeed * share, SpeedCap);
    }

    /// <summary>One step of <paramref name="dt"/> seconds; returns the metres run.</summary>
    public float Step(bool gallop, float dt)
    {
        float target = Target(gallop);
        Speed = Speed < target ? MathF.Min(target, Speed + Acceleration * dt) : MathF.Max(target, Speed - Deceleration * dt);
        float metres = Speed * dt;
        float perMetre = Full / TankMetres;
        Draining = !Exhausted && (gallop || PushLeft > 0);
        if (Draining) Stamina -= metres * perMetre * (InSlipstream ? SlipstreamDrain : 1f);
        else Stamina += metres * perMetre * RecoveryPerDrain;
        Stamina = Math.Clamp(Stamina, 0f, Full);
        if (PushLeft > 0) PushLeft = MathF.Max(0, PushLeft - dt);
        if (!Exhausted && Stamina <= 0) { Exhausted = true; PushLeft = 0; }
        else if (Exhausted && Stamina >= BackToGallop) Exhausted = false;
        return metres;
    }
}
