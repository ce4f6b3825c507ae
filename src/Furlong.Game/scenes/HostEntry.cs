using System.Globalization;
using System.Reflection;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.Frontend;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// What a host program needs of the game, in one place: registering it, the race a direct start or a
/// benchmark runs, the language in force, where the host's answers go, the names of the race's on-screen
/// controls, and the game's notices about host work (settings, screenshots, records). The host writes no
/// store key of its own: what a race reads from the store is the game's to prepare.
/// </summary>
public static class HostEntry
{
    /// <summary>Registers every scene of the game, its texts and its sounds on <paramref name="engine"/>.</summary>
    public static void Register(Furlong.Engine.Engine engine) => GameScenes.Register(engine);

    /// <summary>The game's code, whose literals are the texts it may show.</summary>
    public static Assembly Code => typeof(GameScenes).Assembly;

    // ---- starts --------------------------------------------------------------------------------------

    /// <summary>
    /// A start straight in <paramref name="scene"/> skips the menus that normally write the race's settings.
    /// The race itself already runs a missing or unusable lap count or top speed by the game's defaults;
    /// this writes those same values, and the scene's own race type, into the store so that the saved
    /// game shows what the race runs. Values a player has already chosen are kept. Returns a line saying
    /// what was set, or null for a scene that is no race.
    /// </summary>
    public static string? PrepareDirectStart(IStore store, string scene)
    {
        int raceType = SceneNames.RaceTypeOf(scene);
        if (raceType == 0) return null;

        StoreKeys.Type.Write(store, raceType);
        StoreKeys.Laps.Write(store, RaceLaps.Read(store));
        StoreKeys.TopSpeed.Write(store, RaceSpeed.Read(store));
        return string.Create(CultureInfo.InvariantCulture,
            $"Starting in {scene}: race type {raceType}, {StoreKeys.Laps.Read(store)} laps, top speed {StoreKeys.TopSpeed.Read(store)}");
    }

    /// <summary>The race scenes a benchmark can run, as a command line names them.</summary>
    public static IReadOnlyList<string> BenchmarkScenes { get; } = CourseRaces.Races.Select(r => r.Scene).ToArray();

    /// <summary>The race scenes of every course, for the command line's help: each course's name and its flat and hurdles scenes.</summary>
    public static IReadOnlyList<string> CourseSceneLines { get; } = RaceCourses.All
        .Select(c => $"{c.Name.English}: {string.Join(", ", CourseRaces.Races.Where(r => r.Course == c).Select(r => r.Scene))}").ToArray();

    /// <summary>Laps of a benchmark race.</summary>
    public const int BenchmarkLaps = 3;

    /// <summary>Before the scene is built: the race a benchmark runs in <paramref name="scene"/> (three laps, medium speed).</summary>
    public static void PrepareBenchmarkRace(IStore store, string scene)
    {
        StoreKeys.Type.Write(store, SceneNames.RaceTypeOf(scene) == RaceTypes.Hurdles ? RaceTypes.Hurdles : RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, BenchmarkLaps);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        // A window closed mid-race saves the race as running; the go must come from this race's countdown.
        StoreKeys.Start.Write(store, 0);
    }

    // ---- replays -------------------------------------------------------------------------------------

    /// <summary>Keeps the saved replays in "replays/" under <paramref name="dataFolder"/>.</summary>
    public static void UseReplays(Furlong.Engine.Engine engine, string dataFolder, string? heldBack = null) => ReplayLibrary.Use(engine, new FileReplayFolder(dataFolder, heldBack));

    /// <summary>
    /// What is wrong with a start the command line asks for, or null: a scene the build has not, a
    /// replay file that cannot be read, fails its checks or was raced by other rules. It asks the build
    /// list itself, before any engine or store exists, so nothing of the player's is read or written.
    /// </summary>
    public static string? StartProblem(string? scene, string? replay)
    {
        if (scene is not null && !GameScenes.Has(scene))
            return $"there is no scene \"{scene}\". Scenes: {string.Join(", ", GameScenes.BuildList.Select(entry => entry.Name))}";
        if (replay is null) return null;
        if (scene is not null) return "--replay plays the race it recorded: leave out --scene";
        return ReadReplay(replay, GameScenes.Has, out var problem) is null ? problem : null;
    }

    /// <summary>
    /// Before <see cref="Furlong.Engine.Engine.Start"/>: makes the replay in <paramref name="path"/> the
    /// first thing played; returns its scene to start in, or null with the reason.
    /// </summary>
    public static string? PrepareReplayStart(Furlong.Engine.Engine engine, string path, out string? problem)
    {
        var recording = ReadReplay(path, engine.Scenes.Contains, out problem);
        if (recording is null) return null;
        RaceReplays.Prepare(engine, recording);
        return recording.Scene;
    }

    /// <summary>The replay being played, as a benchmark sees it: one recorded frame per host frame; false when none plays.</summary>
    public static bool PlayReplayFrameByFrame(Furlong.Engine.Engine engine)
    {
        if (RaceReplays.Player(engine) is not { } player) return false;
        player.FrameByFrame = true;
        return true;
    }

    /// <summary>The recorded frames of the replay prepared or playing, 0 when there is none.</summary>
    public static int ReplayFrameCount(Furlong.Engine.Engine engine) => RaceReplays.Player(engine)?.Recording.FrameCount ?? 0;

    /// <summary>Whether a replay plays and has played all its frames.</summary>
    public static bool ReplayOver(Furlong.Engine.Engine engine) => RaceReplays.Player(engine) is { AtEnd: true };

    // inBuild: whether a scene is in the build, asked of the running engine or of the build list.
    private static RaceRecording? ReadReplay(string path, Func<string, bool> inBuild, out string? problem)
    {
        problem = null;
        byte[]? bytes;
        try
        {
            // As the saved replays are read: a regular file only (a pipe would never answer), never past the largest replay.
            bytes = DataFile.Read(path, ReplayFile.MostBytes);
        }
        catch (UnreadableFileException e)
        {
            problem = e.Length is not null
                ? $"{path} is larger than {ReplayFile.MostBytes / (1024 * 1024)} MB: no replay of this game"
                : $"{path} is no replay file: {e.Message}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{path} cannot be read: {e.Message}";
            return null;
        }
        if (bytes is null) { problem = $"there is no replay file {path}"; return null; }
        var recording = ReplayFile.Parse(bytes, scene => ReplayLibrary.IsRace(inBuild, scene), out var why);
        if (recording is null) { problem = $"{path} is refused: {why}"; return null; }
        if (!recording.SameRules)
        {
            problem = $"{path} was recorded under race rules {recording.RulesVersion}, this game races by rules {RaceRules.Version}: it would not be the same race";
            return null;
        }
        return recording;
    }

    // ---- language ------------------------------------------------------------------------------------

    /// <summary>The text under <paramref name="key"/> in the language in force; builds nothing.</summary>
    public static string Text(Furlong.Engine.Engine engine, string key) => LocalizationManager.For(engine).GetText(key);

    /// <summary>Whether the language in force is Chinese.</summary>
    public static bool ChineseInForce(Furlong.Engine.Engine engine) => LocalizationManager.For(engine).IsChinese;

    /// <summary>The game's language as it stores it: Chinese unless another language was chosen.</summary>
    public static bool StoredLanguageIsChinese(IStore store) =>
        !StoreKeys.Language.IsPresent(store) || StoreKeys.Language.Read(store) == LocalizationManager.chinese;

    /// <summary>
    /// The text under <paramref name="key"/> in Chinese or English as the string table holds it, ready to
    /// show; false when the table lacks it.
    /// </summary>
    public static bool TryText(Furlong.Engine.Engine engine, string key, bool chinese, out string text)
    {
        var strings = LocalizationManager.For(engine);
        bool found = (chinese ? strings.dic1 : strings.dic2).TryGetValue(key, out var raw);
        text = found ? StringTable.ForDisplay(raw!) : "";
        return found;
    }

    /// <summary>A text written the way the string table writes it (line breaks as "@@"), ready to show.</summary>
    public static string AsShown(string tableText) => StringTable.ForDisplay(tableText);

    /// <summary>Shows what the game has to say as a notice whenever a save of <paramref name="store"/> fails or recovers.</summary>
    public static SaveNotices WatchSaves(FileStore store, Furlong.Engine.Engine engine) =>
        new(store, engine.Toasts, kind => SaveTexts.Failed(engine, kind), () => SaveTexts.Recovered(engine));

    /// <summary>Switches the game to English, for a machine that cannot draw Chinese; true if it was Chinese.</summary>
    public static bool SwitchToEnglish(Furlong.Engine.Engine engine)
    {
        var strings = LocalizationManager.For(engine);
        if (!strings.IsChinese) return false;
        strings.setLang(LocalizationManager.english);
        return true;
    }

    // ---- the host's answers and the race's controls --------------------------------------------------

    /// <summary>The object the host addresses its answers to.</summary>
    public const string RewardMessageTarget = ChannelObjects.RewardNodeName;
    /// <summary>The answers: a rewarded video watched to the end, a payment made.</summary>
    public const string RewardWatched = nameof(RewardNode.RewardSuccess), PurchaseMade = nameof(RewardNode.buySuccess);

    /// <summary>Object names of the race's jump, run and camera buttons.</summary>
    public const string JumpControl = ControlNames.Jump, RunControl = ControlNames.Run, CameraControl = ControlNames.Camera;
    /// <summary>The look the pause button is drawn in.</summary>
    public const string PauseControl = ControlNames.Pause;

    /// <summary>Whether a sound of the game is music (the player's music volume) rather than an effect.</summary>
    public static bool IsMusic(string soundId) => SoundIds.IsMusic(soundId);

    // ---- host work the game hears of -----------------------------------------------------------------

    /// <summary>Hands the game the host's settings (sound, window, controls).</summary>
    public static void AttachSettings(Furlong.Engine.Engine engine, ISettingsHost settings) => SettingsHost.Attach(engine, settings);

    /// <summary>Says on screen that the settings file could not be written.</summary>
    public static void SettingsNotSaved(Furlong.Engine.Engine engine, string file) => HostNotices.SettingsNotSaved(engine, file);

    /// <summary>Says on screen that another game uses the data folder and this one saves nothing.</summary>
    public static void DataFolderInUse(Furlong.Engine.Engine engine) => HostNotices.DataFolderInUse(engine);

    /// <summary>Says on screen that the window's file <paramref name="file"/> could not be read in full (the log has each problem).</summary>
    public static void WindowFileDamaged(Furlong.Engine.Engine engine, string file) => HostNotices.WindowFileDamaged(engine, file);

    /// <summary>Says on screen where a screenshot went, or why it was not taken.</summary>
    public static void ScreenshotTaken(Furlong.Engine.Engine engine, string fileName, string? problem) => HostNotices.Screenshot(engine, fileName, problem);

    /// <summary>Where the records and ghosts are kept; the autopilot's and the ghost's switches from the command line.</summary>
    public static void UseRecords(Furlong.Engine.Engine engine, string dataFolder, string? heldBack, bool autopilot, bool noGhost)
    {
        RecordShelf.Use(engine, new FileRecordFolder(dataFolder, heldBack));
        if (autopilot) RecordShelf.SetAutopilot(engine, true);
        if (noGhost) RecordShelf.HoldBackGhost(engine);
    }

    // ---- assists -------------------------------------------------------------------------------------

    /// <summary>
    /// Checks a command line's list of riding assists ("auto-run,jump"); null when it is good, else
    /// the reason. Touches nothing, so the command line can be refused before anything starts.
    /// </summary>
    public static string? CheckAssistList(string list)
    {
        AssistSettings.ParseList(list, AssistSettings.Off, out var problem);
        return problem;
    }

    /// <summary>Turns the riding assists of a checked list on for this run only (the stored choice stays as it is).</summary>
    public static void RideWithAssists(Furlong.Engine.Engine engine, string list)
    {
        if (AssistSettings.ParseList(list, AssistSettings.Off, out _) is { } riding) Assists.For(engine).TurnOnForRun(riding);
    }

    /// <summary>How much larger the player wants text drawn (1 normal); the window grows text only where its box has room.</summary>
    public static float TextScale(Furlong.Engine.Engine engine) => Assists.For(engine).Current.LargeText ? LargeTextScale : 1f;

    /// <summary>The growth of large text.</summary>
    public const float LargeTextScale = 1.3f;

    /// <summary>The command line's season choices: the scripted rider ("hold", "manager", "novice" or "") and the difficulty of a season race started directly.</summary>
    public static void UseSeasonOptions(Furlong.Engine.Engine engine, string rider, int difficulty)
    {
        var session = SeasonSession.Of(engine);
        session.Rider = rider;
        session.ScriptedDifficulty = Math.Clamp(difficulty, 0, SeasonCalendar.Difficulties - 1);
    }

    /// <summary>Object name of the season race's push button.</summary>
    public const string PushControl = ControlNames.Push;
}
