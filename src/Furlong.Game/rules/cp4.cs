/*
 * Stores the marks of the last checkpoint that checkpoint tests; while a horse's mark here is
 * false, its lap is not counted and its cp1 mark is taken away again.
 */
#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Rules;

/// <summary>Checkpoint 4 of the lap: one mark per horse, horse 0 (the player's) first.</summary>
public sealed class cp4 : CheckpointMarks
{
    public bool flag41;
    public bool flag42;
    public bool flag43;
    public bool flag44;
    public bool flag45;
    public bool flag46;
    public bool flag47;
    public bool flag48;

    /// <summary>
    /// The arms cover horses 0 to 7, so a larger field needs a new flag and a new case here and in
    /// SetMark, in all four checkpoint classes.
    /// </summary>
    public override bool GetMark(int horse) => horse switch
    {
        0 => flag41,
        1 => flag42,
        2 => flag43,
        3 => flag44,
        4 => flag45,
        5 => flag46,
        6 => flag47,
        7 => flag48,
        _ => false,
    };

    public override void SetMark(int horse, bool value)
    {
        switch (horse)
        {
            case 0: flag41 = value; break;
            case 1: flag42 = value; break;
            case 2: flag43 = value; break;
            case 3: flag44 = value; break;
            case 4: flag45 = value; break;
            case 5: flag46 = value; break;
            case 6: flag47 = value; break;
            case 7: flag48 = value; break;
        }
    }
}
