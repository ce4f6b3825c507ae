using System.Globalization;
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Desktop.Cli;

/// <summary>
/// Starting straight in a race scene skips the menus that normally write the race's settings first.
/// The race itself already runs a missing or unusable lap count or top speed by the game's defaults;
/// this writes those same values, and the scene's own race type, into the store so that the settings
/// file shows what the race runs. Values a player has already chosen are kept.
/// </summary>
public static class DirectStart
{
    public const int DefaultLaps = RaceLaps.Default;

    /// <summary>Fills the race settings for a start in <paramref name="scene"/>; returns a line saying what was set, or null for other scenes.</summary>
    public static string? Prepare(IStore store, string scene)
    {
        int raceType = SceneNames.RaceTypeOf(scene);
        if (raceType == 0) return null;

        StoreKeys.Type.Write(store, raceType);
        StoreKeys.Laps.Write(store, RaceLaps.Read(store));
        StoreKeys.TopSpeed.Write(store, RaceSpeed.Read(store));
        return string.Create(CultureInfo.InvariantCulture,
            $"Starting in {scene}: race type {raceType}, {StoreKeys.Laps.Read(store)} laps, top speed {StoreKeys.TopSpeed.Read(store)}");
    }
}
