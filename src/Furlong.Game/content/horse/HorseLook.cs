using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>How a jockey's silks are laid out on the jacket.</summary>
public enum SilkPattern
{
    Plain,
    /// <summary>Horizontal bands of the trim colour.</summary>
    Hoops,
    /// <summary>A diagonal band across the chest and back.</summary>
    Sash,
    /// <summary>Left half in the main colour, right half in the trim colour.</summary>
    Halves,
    /// <summary>A broad vertical stripe down the middle.</summary>
    Stripe,
}

/// <summary>The colours of one horse and its rider: coat, mane and tail, lower legs and hooves, silks and cap.</summary>
public sealed record HorseLook(
    string Name,
    Colour Coat,
    Colour Mane,
    Colour Legs,
    Colour Hooves,
    Colour Silk,
    Colour SilkTrim,
    SilkPattern Pattern,
    Colour Cap,
    Colour Skin,
    bool Blaze = false)
{
    private static readonly Colour Hoof = new(0.16f, 0.13f, 0.11f);
    private static readonly Colour Skin0 = new(0.95f, 0.79f, 0.65f);
    private static readonly Colour Skin1 = new(0.80f, 0.60f, 0.44f);
    private static readonly Colour Skin2 = new(0.55f, 0.38f, 0.26f);

    public static readonly HorseLook Bay = new("bay", new(0.46f, 0.24f, 0.11f), new(0.07f, 0.06f, 0.05f), new(0.09f, 0.07f, 0.06f), Hoof,
        new(0.10f, 0.25f, 0.75f), new(0.98f, 0.82f, 0.10f), SilkPattern.Hoops, new(0.98f, 0.82f, 0.10f), Skin0);
    public static readonly HorseLook Chestnut = new("chestnut", new(0.66f, 0.32f, 0.12f), new(0.76f, 0.42f, 0.18f), new(0.92f, 0.90f, 0.86f), new(0.35f, 0.30f, 0.26f),
        new(0.10f, 0.25f, 0.75f), new(0.95f, 0.95f, 0.95f), SilkPattern.Sash, new(0.95f, 0.95f, 0.95f), Skin1, Blaze: true);
    public static readonly HorseLook Black = new("black", new(0.07f, 0.065f, 0.07f), new(0.03f, 0.03f, 0.03f), new(0.05f, 0.05f, 0.05f), Hoof,
        new(0.10f, 0.25f, 0.75f), new(0.85f, 0.12f, 0.12f), SilkPattern.Halves, new(0.85f, 0.12f, 0.12f), Skin2);
    public static readonly HorseLook Grey = new("grey", new(0.70f, 0.71f, 0.72f), new(0.50f, 0.50f, 0.52f), new(0.36f, 0.36f, 0.38f), Hoof,
        new(0.10f, 0.25f, 0.75f), new(0.20f, 0.70f, 0.30f), SilkPattern.Stripe, new(0.20f, 0.70f, 0.30f), Skin0);
    public static readonly HorseLook Palomino = new("palomino", new(0.87f, 0.68f, 0.35f), new(0.97f, 0.93f, 0.80f), new(0.80f, 0.62f, 0.32f), new(0.45f, 0.38f, 0.30f),
        new(0.10f, 0.25f, 0.75f), new(0.60f, 0.15f, 0.65f), SilkPattern.Hoops, new(0.60f, 0.15f, 0.65f), Skin1, Blaze: true);
    public static readonly HorseLook White = new("white", new(0.95f, 0.94f, 0.91f), new(0.99f, 0.99f, 0.97f), new(0.93f, 0.92f, 0.89f), new(0.55f, 0.52f, 0.50f),
        new(0.10f, 0.25f, 0.75f), new(0.95f, 0.50f, 0.10f), SilkPattern.Sash, new(0.95f, 0.50f, 0.10f), Skin2);

    /// <summary>The coats of the shop's horses, in shop order (see <see cref="ShopHorses.Standard"/>).</summary>
    public static IReadOnlyList<HorseLook> PlayerCoats => _playerCoats ??= ShopHorses.Standard.All.Select(h => h.Look).ToArray();
    private static IReadOnlyList<HorseLook>? _playerCoats;

    /// <summary>The seven opponents' looks, element 0 for horse 1 … element 6 for horse 7, each in silks of its own.</summary>
    public static IReadOnlyList<HorseLook> Opponents { get; } = new HorseLook[]
    {
        new("opponent1", new(0.34f, 0.18f, 0.09f), new(0.05f, 0.04f, 0.04f), new(0.07f, 0.06f, 0.05f), Hoof,
            new(0.85f, 0.10f, 0.10f), new(0.97f, 0.97f, 0.97f), SilkPattern.Hoops, new(0.85f, 0.10f, 0.10f), Skin1),
        new("opponent2", new(0.60f, 0.30f, 0.13f), new(0.50f, 0.25f, 0.10f), new(0.55f, 0.28f, 0.12f), Hoof,
            new(0.10f, 0.55f, 0.25f), new(0.98f, 0.85f, 0.15f), SilkPattern.Sash, new(0.98f, 0.85f, 0.15f), Skin0, Blaze: true),
        new("opponent3", new(0.52f, 0.52f, 0.54f), new(0.30f, 0.30f, 0.32f), new(0.25f, 0.25f, 0.27f), Hoof,
            new(0.55f, 0.15f, 0.60f), new(0.97f, 0.97f, 0.97f), SilkPattern.Halves, new(0.97f, 0.97f, 0.97f), Skin2),
        new("opponent4", new(0.25f, 0.14f, 0.08f), new(0.06f, 0.05f, 0.05f), new(0.06f, 0.05f, 0.05f), Hoof,
            new(0.98f, 0.55f, 0.05f), new(0.98f, 0.55f, 0.05f), SilkPattern.Plain, new(0.10f, 0.10f, 0.12f), Skin0),
        new("opponent5", new(0.10f, 0.09f, 0.09f), new(0.04f, 0.04f, 0.04f), new(0.90f, 0.90f, 0.88f), new(0.40f, 0.35f, 0.30f),
            new(0.55f, 0.78f, 0.95f), new(0.08f, 0.12f, 0.35f), SilkPattern.Stripe, new(0.08f, 0.12f, 0.35f), Skin1),
        new("opponent6", new(0.74f, 0.42f, 0.20f), new(0.92f, 0.86f, 0.70f), new(0.70f, 0.40f, 0.19f), Hoof,
            new(0.95f, 0.45f, 0.65f), new(0.10f, 0.10f, 0.10f), SilkPattern.Hoops, new(0.10f, 0.10f, 0.10f), Skin2),
        new("opponent7", new(0.55f, 0.45f, 0.42f), new(0.25f, 0.20f, 0.18f), new(0.20f, 0.16f, 0.14f), Hoof,
            new(0.97f, 0.90f, 0.20f), new(0.15f, 0.15f, 0.15f), SilkPattern.Halves, new(0.15f, 0.15f, 0.15f), Skin0),
    };

    /// <summary>The look of an opponent by horse number, 1 to 7.</summary>
    public static HorseLook Opponent(int horse)
    {
        if (horse < 1 || horse > 7) throw new ArgumentOutOfRangeException(nameof(horse), "opponents are horses 1 to 7");
        return Opponents[horse - 1];
    }

    /// <summary>The standard shop horse's coat by its index; an index out of range falls back to the first horse's.</summary>
    public static HorseLook Player(int index) => ShopHorses.Standard.At(index).Look;
}
