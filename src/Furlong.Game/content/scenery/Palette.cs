using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>The racecourse's colours, and a tiny repeatable hash for scattering scenery.</summary>
public static class Palette
{
    /// <summary>The sunny sky every race camera clears to.</summary>
    public static readonly Colour Sky = new(0.53f, 0.77f, 0.96f);

    public static readonly Colour Grass = new(0.34f, 0.62f, 0.25f);
    public static readonly Colour GrassLight = new(0.40f, 0.68f, 0.29f);
    public static readonly Colour Infield = new(0.37f, 0.66f, 0.28f);
    public static readonly Colour InfieldStripe = new(0.43f, 0.72f, 0.32f);
    public static readonly Colour Dirt = new(0.63f, 0.46f, 0.30f);
    public static readonly Colour DirtDark = new(0.53f, 0.38f, 0.24f);
    public static readonly Colour Rail = new(0.96f, 0.96f, 0.94f);
    public static readonly Colour Marking = new(1f, 1f, 1f);
    public static readonly Colour Red = new(0.82f, 0.12f, 0.12f);
    public static readonly Colour Concrete = new(0.72f, 0.72f, 0.70f);
    public static readonly Colour StandSeat = new(0.20f, 0.36f, 0.62f);
    public static readonly Colour Roof = new(0.88f, 0.88f, 0.86f);
    public static readonly Colour Trunk = new(0.42f, 0.29f, 0.17f);
    public static readonly Colour Leaves = new(0.18f, 0.45f, 0.17f);
    public static readonly Colour LeavesLight = new(0.26f, 0.53f, 0.20f);
    public static readonly Colour Water = new(0.27f, 0.52f, 0.78f);
    public static readonly Colour Hedge = new(0.16f, 0.38f, 0.15f);

    /// <summary>Bright colours for flags, crowd clothing and the like.</summary>
    public static readonly Colour[] Festive =
    {
        new(0.85f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.80f), new(0.95f, 0.80f, 0.15f), new(0.15f, 0.65f, 0.30f),
        new(0.95f, 0.95f, 0.95f), new(0.90f, 0.45f, 0.10f), new(0.55f, 0.20f, 0.65f), new(0.20f, 0.20f, 0.25f),
    };

    /// <summary>Skin tones for riders and spectators.</summary>
    public static readonly Colour[] Skin =
    {
        new(0.96f, 0.80f, 0.66f), new(0.86f, 0.65f, 0.48f), new(0.62f, 0.43f, 0.30f), new(0.42f, 0.28f, 0.19f),
    };

    /// <summary>A number in [0, 1) that depends only on the two arguments (not on the game's random generator).</summary>
    public static float Hash01(int a, int b = 0)
    {
        uint x = (uint)a * 0x9E3779B1u ^ ((uint)b + 0x7F4A7C15u) * 0x85EBCA77u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (x >> 8) / (float)(1 << 24);
    }

    /// <summary>A colour scaled in brightness (clamped to 0..1).</summary>
    public static Colour Shade(Colour c, float factor) =>
        new(Math.Clamp(c.R * factor, 0, 1), Math.Clamp(c.G * factor, 0, 1), Math.Clamp(c.B * factor, 0, 1), c.A);
}
