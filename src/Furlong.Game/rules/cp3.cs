/*
 * Stores marks that stay set until checkpoint counts the lap, so setting one again changes nothing
 * and a second passage adds no lap.
 */
#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Rules;

/// <summary>Checkpoint 3 of the lap: one mark per horse, horse 0 (the player's) first.</summary>
public sealed class cp3 : CheckpointMarks
{
    public bool flag31;
    public bool flag32;
    public bool flag33;
    public bool flag34;
    public bool flag35;
    public bool flag36;
    public bool flag37;
    public bool flag38;

    /// <summary>
    /// The checkpoint loop asks only whether this mark is set, not when, so cp2, cp3 and cp4 may be
    /// marked in any order before cp1.
    /// </summary>
    public override bool GetMark(int horse) => horse switch
    {
        0 => flag31,
        1 => flag32,
        2 => flag33,
        3 => flag34,
        4 => flag35,
        5 => flag36,
        6 => flag37,
        7 => flag38,
        _ => false,
    };

    /// <summary>
    /// Must write the same field GetMark reads for that horse, or a cleared mark would still read
    /// as set.
    /// </summary>
    public override void SetMark(int horse, bool value)
    {
        switch (horse)
        {
            case 0: flag31 = value; break;
            case 1: flag32 = value; break;
            case 2: flag33 = value; break;
            case 3: flag34 = value; break;
            case 4: flag35 = value; break;
            case 5: flag36 = value; break;
            case 6: flag37 = value; break;
            case 7: flag38 = value; break;
        }
    }
}
