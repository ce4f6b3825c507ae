using System.Numerics;

namespace Furlong.Engine.Headless;

/// <summary>
/// Runs the engine with no window: frames of a fixed length, and input a test or a script stages
/// as a player would make it (fingers held on pictures, the pointer, keys, tilt). What is held stays
/// held until released; every frame the host hands the engine the whole held state.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly HashSet<KeyCode> _keys = new();
    private Vector2 _pointer;
    private bool _pointerDown;

    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }
    public float FrameSeconds { get; set; }

    // ---- time ------------------------------------------------------------------------------------

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce(FrameSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            StepOnce(FrameSeconds);
        }
        return condition();
    }

    /// <summary>One frame of the given length.</summary>
    public void StepOnce(float seconds)
    {
        var input = Engine.Input;
        foreach (var (id, pos) in _fingers) input.StageTouch(id, pos);
        input.StagePointer(_pointer, _pointerDown);
        foreach (var k in _keys) input.StageKey(k, true);
        Engine.Step(seconds);
    }

    // ---- fingers and pointer ----------------------------------------------------------------------

    public void TouchDown(int finger, Vector2 position) => _fingers[finger] = position;
    public void TouchMove(int finger, Vector2 position) { if (_fingers.ContainsKey(finger)) _fingers[finger] = position; }
    public void TouchUp(int finger) => _fingers.Remove(finger);

    /// <summary>Puts a finger down on the centre of the shown screen picture or text with this object name.</summary>
    public void HoldOn(string objectName, int finger = 1) => TouchDown(finger, CentreOf(objectName));

    public void PointerDown(Vector2 position) { _pointer = position; _pointerDown = true; }
    public void PointerMove(Vector2 position) => _pointer = position;
    public void PointerUp() => _pointerDown = false;

    /// <summary>A click as the mouse makes it: pointer and first finger down for one frame, then up.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        TouchDown(0, position);
        Step();
        PointerUp();
        TouchUp(0);
        Step();
    }

    public void ClickOn(string objectName) => Click(CentreOf(objectName));

    /// <summary>Clicks the GUI entry (button or label) whose text or style name matches, as recorded in the last GUI pass.</summary>
    public void ClickGui(string textOrStyleName)
    {
        var entry = Engine.Gui.Find(textOrStyleName) ?? throw new InvalidOperationException($"no GUI entry '{textOrStyleName}' was drawn in the last pass");
        Click(entry.Rect.Centre);
    }

    public Vector2 CentreOf(string objectName)
    {
        foreach (var e in Engine.ScreenElements)
            if (e.Object.Name == objectName && e.IsShown) return e.ScreenRect.Centre;
        foreach (var e in Engine.UiElements)
            if (e.Object.Name == objectName && e.IsShown) return e.ScreenRect.Centre;
        throw new InvalidOperationException($"no shown screen element is named '{objectName}'");
    }

    // ---- keys and tilt -----------------------------------------------------------------------------

    public void KeyDown(KeyCode key) => _keys.Add(key);

    public void KeyUp(KeyCode key)
    {
        if (_keys.Remove(key)) Engine.Input.StageKey(key, false);
    }

    /// <summary>Holds a key for one frame, then lets it go the next.</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Sideways tilt in g: negative left, positive right.</summary>
    public void Tilt(float x) => Engine.Input.Acceleration = new Vector3(x, 0, 0);

    public void ReleaseAll()
    {
        _fingers.Clear();
        foreach (var k in _keys) Engine.Input.StageKey(k, false);
        _keys.Clear();
        _pointerDown = false;
    }
}

/// <summary>A host activity for tests: answers from a table and records every call in order.</summary>
public sealed class RecordingHostActivity : IHostActivity
{
    private readonly Dictionary<string, Func<object?[], object?>> _answers = new(StringComparer.Ordinal);

    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public RecordingHostActivity Answer(string method, object? value)
    {
        _answers[method] = _ => value;
        return this;
    }

    public RecordingHostActivity Answer(string method, Func<object?[], object?> answer)
    {
        _answers[method] = answer;
        return this;
    }

    public object? Call(string method, params object?[] args)
    {
        Calls.Add((method, args));
        return _answers.TryGetValue(method, out var a) ? a(args) : null;
    }

    public int CountOf(string method) => Calls.Count(c => c.Method == method);
}
