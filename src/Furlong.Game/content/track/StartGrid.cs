using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>One horse's place on the start grid.</summary>
/// <param name="Horse">Horse number: 0 the player, 1 to 7 the opponents.</param>
/// <param name="Row">0 for the front row.</param>
/// <param name="Distance">Distance along the lap (wrapped, so just under the lap length for the grid behind the line).</param>
/// <param name="Lateral">Offset from the centre line, positive to the right.</param>
/// <param name="Position">World position on the ground.</param>
/// <param name="Yaw">Heading in degrees (the running direction).</param>
public readonly record struct GridSlot(int Horse, int Row, float Distance, float Lateral, Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathUtil.Yaw(Yaw);
}

/// <summary>
/// The start grid: four rows two abreast behind the start line. Rows stand one progress marker
/// apart, halfway between markers, so the front row is the first row behind the line: horses 1 and 2
/// in front, then 3 and 4, then the player (inside) and 5, then 6 and 7. The further back a row,
/// the more markers its horses pass before the line, which the standings' start offsets make up for.
/// </summary>
public static class StartGrid
{
    public const int RowCount = 4;

    /// <summary>Distance between rows, one marker spacing.</summary>
    public const float RowSpacing = TrackLayout.MarkerSpacing;

    /// <summary>Lateral offset of the two horses of a row, inside (negative) and outside.</summary>
    public const float HalfGap = 3f;

    // Horse numbers of each row, inside first.
    private static readonly int[,] RowHorses = { { 1, 2 }, { 3, 4 }, { 0, 5 }, { 6, 7 } };

    /// <summary>The eight slots, indexed by horse number.</summary>
    public static GridSlot[] Slots(ITrackPath track, float rowSpacing = RowSpacing)
    {
        var slots = new GridSlot[8];
        for (int row = 0; row < RowCount; row++)
            for (int side = 0; side < 2; side++)
            {
                int horse = RowHorses[row, side];
                float distance = track.Wrap(-(row + 0.5f) * rowSpacing);
                float lateral = side == 0 ? -HalfGap : HalfGap;
                slots[horse] = new GridSlot(horse, row, distance, lateral, track.PointAt(distance, lateral), track.YawAt(distance));
            }
        return slots;
    }

    /// <summary>The slot of one horse (0 the player, 1 to 7 the opponents).</summary>
    public static GridSlot SlotOf(ITrackPath track, int horse)
    {
        if ((uint)horse > 7) throw new ArgumentOutOfRangeException(nameof(horse), "horses are numbered 0 to 7");
        return Slots(track)[horse];
    }
}
