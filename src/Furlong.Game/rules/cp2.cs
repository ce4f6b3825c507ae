/*
 * Stores one of the three marks a horse needs before its cp1 mark can close a lap; checkpoint
 * clears it through SetMark once that lap is counted.
 */
#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Rules;

/// <summary>Checkpoint 2 of the lap: one mark per horse, horse 0 (the player's) first.</summary>
public sealed class cp2 : CheckpointMarks
{
    public bool flag21;
    public bool flag22;
    public bool flag23;
    public bool flag24;
    public bool flag25;
    public bool flag26;
    public bool flag27;
    public bool flag28;

    /// <summary>
    /// Horse 2 reads flag23, since the last digit runs one ahead of the number; outside 0 to 7 the
    /// answer is false, so such a horse never completes a lap.
    /// </summary>
    public override bool GetMark(int horse) => horse switch
    {
        0 => flag21,
        1 => flag22,
        2 => flag23,
        3 => flag24,
        4 => flag25,
        5 => flag26,
        6 => flag27,
        7 => flag28,
        _ => false,
    };

    public override void SetMark(int horse, bool value)
    {
        switch (horse)
        {
            case 0: flag21 = value; break;
            case 1: flag22 = value; break;
            case 2: flag23 = value; break;
            case 3: flag24 = value; break;
            case 4: flag25 = value; break;
            case 5: flag26 = value; break;
            case 6: flag27 = value; break;
            case 7: flag28 = value; break;
        }
    }
}
