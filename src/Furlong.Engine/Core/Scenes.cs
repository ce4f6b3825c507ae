namespace Furlong.Engine;

/// <summary>
/// The build list of scenes, each a named builder with an index. A load asked for during a frame
/// happens at the end of that frame; the last request of a frame wins. An unknown name is reported
/// in the log and changes nothing.
/// </summary>
public sealed class Scenes
{
    private readonly List<(string Name, Action<Engine> Build)> _build = new();
    private readonly Engine _engine;

    internal Scenes(Engine engine) => _engine = engine;

    /// <summary>Runs once, right after the first scene has loaded (the game's start-up hook).</summary>
    public Action<Engine>? StartupHook { get; set; }

    public int Count => _build.Count;
    public string ActiveName { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>How many scene loads have happened (for tests and leak checks).</summary>
    public int LoadCount { get; private set; }

    internal int? PendingIndex { get; private set; }

    public string NameAt(int index) => _build[index].Name;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
            if (_build[i].Name == name) return i;
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>Adds a scene to the build list; its index is its position.</summary>
    public void Register(string name, Action<Engine> build)
    {
        if (Contains(name)) throw new ArgumentException($"scene \"{name}\" is registered twice");
        _build.Add((name, build));
    }

    /// <summary>Loads the named scene at the end of the frame.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Write($"Scene \"{name}\" is not in the build; staying on \"{ActiveName}\"");
            return;
        }
        PendingIndex = index;
    }

    public void Load(int index)
    {
        if (index < 0 || index >= _build.Count)
        {
            _engine.Log.Write($"Scene index {index} is not in the build; staying on \"{ActiveName}\"");
            return;
        }
        PendingIndex = index;
    }

    /// <summary>Loads the current scene again, by its build index.</summary>
    public void Reload()
    {
        if (ActiveIndex >= 0) PendingIndex = ActiveIndex;
    }

    internal void ClearPending() => PendingIndex = null;

    internal Action<Engine> BuilderAt(int index) => _build[index].Build;

    /// <summary>The builder registered under a name, so one scene can be built as a variant of another; null when none is.</summary>
    public Action<Engine>? BuilderOf(string name)
    {
        int index = IndexOf(name);
        return index < 0 ? null : _build[index].Build;
    }

    /// <summary>The name of the scene being built right now (during a load), else the active scene's.</summary>
    public string BuildingName { get; private set; } = "";

    internal void MarkBuilding(int index) => BuildingName = _build[index].Name;

    internal void MarkLoaded(int index)
    {
        ActiveIndex = index;
        ActiveName = _build[index].Name;
        LoadCount++;
    }
}
