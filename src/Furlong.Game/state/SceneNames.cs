using System.Globalization;

namespace Furlong.Game.State;

/// <summary>Names of the scenes the game loads. The host may start any of them directly by name.</summary>
public static class SceneNames
{
    /// <summary>The scene the build opens on; the start-up hook moves on to "health" at once.</summary>
    public const string Boot = "boot";
    public const string Health = "health";
    public const string Load = "Load";
    public const string Menu = "menu";
    public const string HorseSelection = "horseselection";
    public const string Normal = "game_normal";
    public const string Hurdles = "game_hurdles";
    public const string TimeTrial = "time_trial";
    public const string Training = "game_training";
    /// <summary>The numbered-level screen.</summary>
    public const string LevelSelect = "levelselect";
    /// <summary>The help page with the controls.</summary>
    public const string Help = "help";
    /// <summary>The lap chooser shown before an ordinary race, a hurdle race or a time trial.</summary>
    public const string LapChooser = "lapchooser";
    /// <summary>The settings panel on the front end's backdrop.</summary>
    public const string Settings = "settings";
    /// <summary>The saved replays, to watch or delete.</summary>
    public const string Replays = "replays";
    /// <summary>The season screens: start, the card before each race, the table, the champion.</summary>
    public const string Season = "season";
    /// <summary>A race of the season.</summary>
    public const string SeasonRace = "season_race";

    /// <summary>The scene of numbered level <paramref name="level"/>: its number.</summary>
    public static string Level(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="scene"/> names a numbered level (a number from 1).</summary>
    public static bool IsLevel(string scene) =>
        scene.Length is > 0 and < 4 && scene[0] != '0' && scene.All(char.IsAsciiDigit);

    /// <summary>
    /// Where a race's home button goes: back to the numbered-level screen from a numbered level
    /// (a scene named by its number), to the main menu from every other race.
    /// </summary>
    public static string HomeFrom(string raceScene)
    {
        if (raceScene.Length == 0) return Menu;
        if (raceScene == SeasonRace) return Season;
        foreach (char c in raceScene)
            if (c < '0' || c > '9') return Menu;
        return LevelSelect;
    }

    /// <summary>The race scene that runs a race type, or null for a type that has none.</summary>
    public static string? ForRaceType(int raceType) => raceType switch
    {
        RaceTypes.Ordinary => Normal,
        RaceTypes.Hurdles => Hurdles,
        RaceTypes.TimeTrial => TimeTrial,
        _ => null,
    };

    /// <summary>The race type a race scene runs, or 0 for a scene that is no race.</summary>
    public static int RaceTypeOf(string scene) => scene switch
    {
        Normal => RaceTypes.Ordinary,
        Hurdles => RaceTypes.Hurdles,
        TimeTrial => RaceTypes.TimeTrial,
        Training => RaceTypes.Training,
        _ when scene.StartsWith(Normal + CourseSeparator, StringComparison.Ordinal) => RaceTypes.Ordinary,
        _ when scene.StartsWith(Hurdles + CourseSeparator, StringComparison.Ordinal) => RaceTypes.Hurdles,
        _ => 0,
    };

    /// <summary>What joins a race scene's name and a course's id in the scenes of the other courses.</summary>
    public const string CourseSeparator = "_";

    /// <summary>
    /// The scene of a flat or hurdles race on a course other than the oval: "game_normal_ID" or
    /// "game_hurdles_ID". The oval's races keep "game_normal" and "game_hurdles".
    /// </summary>
    public static string OnCourse(int raceType, string courseId) =>
        (raceType == RaceTypes.Hurdles ? Hurdles : Normal) + CourseSeparator + courseId;
}
