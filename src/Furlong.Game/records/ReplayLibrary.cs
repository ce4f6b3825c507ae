using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Records;

/// <summary>
/// The saved replays: saving the last race, listing, reading (a file refused for damage or for being
/// foreign is set aside, with the reason), deleting. A file from other race rules is read but marked,
/// so it is not played as this game's race.
/// </summary>
public sealed class ReplayLibrary
{
    private readonly IReplayFolder _folder;
    private readonly Action<string> _log;
    private readonly Func<string, bool> _isRaceScene;

    public ReplayLibrary(IReplayFolder folder, Func<string, bool> isRaceScene, Action<string> log)
    {
        _folder = folder;
        _isRaceScene = isRaceScene;
        _log = log;
    }

    /// <summary>The engine's library (in memory unless the host handed in a folder).</summary>
    public static ReplayLibrary Of(Furlong.Engine.Engine engine) =>
        engine.Services.GetOrAdd(static e => new ReplayLibrary(new MemoryReplayFolder(), s => IsRace(e, s), e.Log.Write));

    /// <summary>Makes <paramref name="folder"/> the home of this game's saved replays.</summary>
    public static void Use(Furlong.Engine.Engine engine, IReplayFolder folder) =>
        engine.Services.Set(new ReplayLibrary(folder, s => IsRace(engine, s), engine.Log.Write));

    /// <summary>Whether <paramref name="scene"/> is a race or trial of this game (a level included), which a replay can be of.</summary>
    public static bool IsRace(Furlong.Engine.Engine engine, string scene) => IsRace(engine.Scenes.Contains, scene);

    /// <summary>The same, with <paramref name="inBuild"/> saying whether a scene is in the build.</summary>
    public static bool IsRace(Func<string, bool> inBuild, string scene) =>
        inBuild(scene) && (SceneNames.RaceTypeOf(scene) is RaceTypes.Ordinary or RaceTypes.Hurdles or RaceTypes.TimeTrial || SceneNames.IsLevel(scene));

    public IReplayFolder Folder => _folder;

    /// <summary>The saved replays by name, newest last.</summary>
    public IReadOnlyList<string> List()
    {
        try { return _folder.List(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Could not list the saved replays: {e.Message}.");
            return Array.Empty<string>();
        }
    }

    /// <summary>Saves <paramref name="recording"/> under a new name; the name, or null with the reason.</summary>
    public string? Save(RaceRecording recording, out string? problem)
    {
        problem = null;
        var taken = new HashSet<string>(List(), StringComparer.Ordinal);
        int n = 1;
        while (taken.Contains(NameOf(n))) n++;
        var name = NameOf(n);
        try
        {
            _folder.Write(name, ReplayFile.Serialise(recording));
            _log($"Replay saved to {_folder.Describe(name)}.");
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            _log($"Could not save the replay to {_folder.Describe(name)}: {e.Message}.");
            return null;
        }
    }

    public static string NameOf(int number) => $"replay-{number:D3}{ReplayFile.Extension}";

    /// <summary>Reads a saved replay; null with the reason when it is refused (and then set aside, unless it is missing or unreadable).</summary>
    public RaceRecording? Load(string name, out string? problem)
    {
        byte[]? bytes;
        try
        {
            if (_folder.SizeOf(name) is long size && size > ReplayFile.MostBytes)
            {
                problem = $"the file is larger than {ReplayFile.MostBytes / (1024 * 1024)} MB";
                return Refuse(name, problem);
            }
            bytes = _folder.Read(name);
        }
        catch (UnreadableFileException e)
        {
            problem = e.Message;
            return Refuse(name, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            _log($"Could not read the replay {name}: {e.Message}.");
            return null;
        }
        if (bytes is null)
        {
            problem = "there is no such file";
            return null;
        }
        var recording = ReplayFile.Parse(bytes, _isRaceScene, out problem);
        if (recording is null) return Refuse(name, problem!);
        if (recording.Ints.TryGetValue(StoreKeys.Type.Name, out int type) && type is not (RaceTypes.Ordinary or RaceTypes.Hurdles or RaceTypes.TimeTrial))
            return Refuse(name, problem = $"its race type ({type}) is no race");
        return recording;
    }

    public bool Delete(string name)
    {
        try
        {
            _folder.Delete(name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log($"Could not delete the replay {name}: {e.Message}.");
            return false;
        }
    }

    private RaceRecording? Refuse(string name, string problem)
    {
        try
        {
            var aside = _folder.SetAside(name);
            _log($"The replay {_folder.Describe(name)} is refused: {problem}; it is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log($"The replay {_folder.Describe(name)} is refused: {problem}; it could not be set aside: {e.Message}.");
        }
        return null;
    }
}
