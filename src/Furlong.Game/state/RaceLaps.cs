using Furlong.Engine;

namespace Furlong.Game.State;

/// <summary>
/// The number of laps a race runs. The lap chooser stores one of <see cref="Choices"/> under "x"; a
/// race entered without it (a fresh store, or a value that no chooser writes) runs the chooser's
/// default of <see cref="Default"/> laps instead of ending at the start.
/// </summary>
public static class RaceLaps
{
    /// <summary>The lap counts a player can choose.</summary>
    public static IReadOnlyList<int> Choices { get; } = new[] { 1, 2, 3, 5, 10 };

    /// <summary>What the lap chooser shows and stores when it opens.</summary>
    public const int Default = 2;

    /// <summary>The stored lap count if it is one of the choices, else <see cref="Default"/>. The store is left as it is.</summary>
    public static int Read(IStore store)
    {
        int stored = StoreKeys.Laps.Read(store);
        for (int i = 0; i < Choices.Count; i++)
            if (Choices[i] == stored) return stored;
        return Default;
    }
}
