namespace Furlong.Game.Content;

/// <summary>One horse the shop sells: the string-table key of its name, its colours and its season stats.</summary>
public sealed record ShopHorse(string NameKey, HorseLook Look, HorseStats Stats);

/// <summary>
/// The horses of the shop in shop order (store "horse" 0, 1, ...). Every screen, race and check that
/// counts or walks the shop's horses reads this list, so one more entry is one more horse for sale.
/// </summary>
public sealed class ShopHorses
{
    /// <summary>
    /// The six on sale, each coloured after its name: Lightning bay, Chaser grey, Red Hare chestnut,
    /// Snowy white, Black Pearl black, Golden Mane palomino. Every one has 18 stat points spread
    /// differently, so none is better than another in every stat: speed wins the straights, stamina the
    /// long races, jumping the hurdles. The player always rides in royal blue.
    /// </summary>
    public static ShopHorses Standard { get; } = new(new ShopHorse[]
    {
        new("shop.horse.0", HorseLook.Bay, new(7, 6, 5)),
        new("shop.horse.1", HorseLook.Grey, new(8, 4, 6)),
        new("shop.horse.2", HorseLook.Chestnut, new(5, 8, 5)),
        new("shop.horse.3", HorseLook.White, new(6, 4, 8)),
        new("shop.horse.4", HorseLook.Black, new(9, 5, 4)),
        new("shop.horse.5", HorseLook.Palomino, new(5, 7, 6)),
    });

    public ShopHorses(IReadOnlyList<ShopHorse> horses)
    {
        if (horses.Count == 0) throw new ArgumentException("the shop needs at least one horse", nameof(horses));
        All = horses;
    }

    public IReadOnlyList<ShopHorse> All { get; }
    public int Count => All.Count;
    public ShopHorse this[int index] => All[index];

    /// <summary>The horse at <paramref name="index"/>; an index the shop never offers is the first horse.</summary>
    public ShopHorse At(int index) => (uint)index < (uint)All.Count ? All[index] : All[0];

    /// <summary>A stored choice brought into the shop's range: the last horse for anything past the end, the first below it.</summary>
    public int Clamp(int index) => Math.Clamp(index, 0, All.Count - 1);

    /// <summary>The shop list this engine's game sells: its own when one was set, otherwise the standard six.</summary>
    public static ShopHorses For(Furlong.Engine.Engine engine) => engine.Services.Get<ShopHorses>() ?? Standard;
}
