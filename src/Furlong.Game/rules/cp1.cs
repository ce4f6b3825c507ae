/*
 * Stores the start-line marks that checkpoint polls every frame through GetMark, dropping one
 * through SetMark while any of the horse's other three marks is missing, so that this mark can
 * only close a lap.
 */
#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Rules;

/// <summary>Checkpoint 1 of the lap: one mark per horse, horse 0 (the player's) first.</summary>
public sealed class cp1 : CheckpointMarks
{
    /// <summary>
    /// The last digit is the horse number plus one: horse 0 uses flag11, horse 7 uses flag18.
    /// </summary>
    public bool flag11;
    public bool flag12;
    public bool flag13;
    public bool flag14;
    public bool flag15;
    public bool flag16;
    public bool flag17;
    public bool flag18;

    public override bool GetMark(int horse) => horse switch
    {
        0 => flag11,
        1 => flag12,
        2 => flag13,
        3 => flag14,
        4 => flag15,
        5 => flag16,
        6 => flag17,
        7 => flag18,
        _ => false,
    };

    /// <summary>
    /// A number outside 0 to 7 matches no case and changes nothing.
    /// </summary>
    public override void SetMark(int horse, bool value)
    {
        switch (horse)
        {
            case 0: flag11 = value; break;
            case 1: flag12 = value; break;
            case 2: flag13 = value; break;
            case 3: flag14 = value; break;
            case 4: flag15 = value; break;
            case 5: flag16 = value; break;
            case 6: flag17 = value; break;
            case 7: flag18 = value; break;
        }
    }
}
