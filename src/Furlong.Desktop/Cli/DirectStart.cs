using System.Globalization;
using Furlong.Engine;
using Furlong.Game.Race;

namespace Furlong.Desktop.Cli;

/// <summary>
/// Starting straight in a race scene skips the menus that normally write the race's settings first.
/// On a fresh store that would be a race of 0 laps (over at the starting gun) run by a horse with no
/// top speed. Before such a start the race gets what the way through the menus would have given it:
/// the scene's own race type, and, where the store has none yet, the lap chooser's 2 laps and the
/// menu's medium top speed. Values a player has already chosen are kept.
/// </summary>
public static class DirectStart
{
    public const int DefaultLaps = 2;

    private static readonly (string Scene, int RaceType)[] RaceScenes =
    {
        (SceneNames.Normal, RaceTypes.Ordinary),
        (SceneNames.Hurdles, RaceTypes.Hurdles),
        (SceneNames.TimeTrial, RaceTypes.TimeTrial),
        (SceneNames.Training, RaceTypes.Training),
    };

    /// <summary>Fills the race settings for a start in <paramref name="scene"/>; returns a line saying what was set, or null for other scenes.</summary>
    public static string? Prepare(IStore store, string scene)
    {
        int raceType = 0;
        foreach (var (name, type) in RaceScenes)
            if (name == scene) raceType = type;
        if (raceType == 0) return null;

        StoreKeys.Type.Write(store, raceType);
        if (StoreKeys.Laps.Read(store) <= 0) StoreKeys.Laps.Write(store, DefaultLaps);
        if (StoreKeys.TopSpeed.Read(store) <= 0) StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        return string.Create(CultureInfo.InvariantCulture,
            $"Starting in {scene}: race type {raceType}, {StoreKeys.Laps.Read(store)} laps, top speed {StoreKeys.TopSpeed.Read(store)}");
    }
}
