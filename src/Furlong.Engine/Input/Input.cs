using System.Numerics;

namespace Furlong.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen; position in pixels from the top-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Key codes: printable keys are their lower-case ASCII code; Delete is 127.</summary>
public enum KeyCode
{
    None = 0, Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// The input a frame sees. The host stages the raw state (touches down, pointer, keys held, tilt)
/// before each frame; the engine derives phases and edges from it. Physics steps see latched edges:
/// the first step after a touch began or ended, or a key or the pointer went down or up, sees that
/// edge exactly once, however many frames passed without a step and however many steps a frame runs.
/// </summary>
public sealed class Input
{
    private const int MaxTouches = 10;
    private const int KeySlots = 512;

    private readonly GameTime _time;

    // Staged by the host for the coming frame.
    private readonly Touch[] _stagedTouches = new Touch[MaxTouches];
    private int _stagedTouchCount;
    private Vector2 _stagedPointer;
    private bool _stagedPointerDown;
    private readonly bool[] _stagedKeys = new bool[KeySlots];
    // Only keys that were staged or have edges are visited each frame, never all 512 slots.
    private readonly KeySet _stagedChanges = new(KeySlots);

    // The frame's view.
    private readonly Touch[] _touches = new Touch[MaxTouches * 2];
    private int _touchCount;
    private readonly Touch[] _previous = new Touch[MaxTouches];
    private int _previousCount;
    private readonly bool[] _keys = new bool[KeySlots];
    private readonly bool[] _keysDown = new bool[KeySlots];
    private readonly bool[] _keysUp = new bool[KeySlots];
    private readonly KeySet _frameEdgeKeys = new(KeySlots);
    private bool _pointerHeld, _pointerWentDown, _pointerWentUp;

    // Edges waiting for the next physics step.
    private readonly Touch[] _latchedBegan = new Touch[MaxTouches * 2];
    private int _latchedBeganCount;
    private readonly Touch[] _latchedEnded = new Touch[MaxTouches * 2];
    private int _latchedEndedCount;
    private readonly bool[] _latchedKeyDown = new bool[KeySlots];
    private readonly bool[] _latchedKeyUp = new bool[KeySlots];
    private readonly KeySet _latchedKeys = new(KeySlots);
    private bool _latchedPointerDown, _latchedPointerUp;

    // The current physics step's view.
    // Room for every finger down plus every latched start and end.
    private readonly Touch[] _stepTouches = new Touch[MaxTouches * 5];
    private int _stepTouchCount;
    private readonly bool[] _stepKeyDown = new bool[KeySlots];
    private readonly bool[] _stepKeyUp = new bool[KeySlots];
    private readonly KeySet _stepEdgeKeys = new(KeySlots);
    private bool _stepPointerDown, _stepPointerUp;

    internal Input(GameTime time) => _time = time;

    // ---- host side ---------------------------------------------------------------------------

    /// <summary>Host: a finger that is down during the coming frame. Call for every finger down, every frame.</summary>
    public void StageTouch(int fingerId, Vector2 position)
    {
        if (_stagedTouchCount < MaxTouches) _stagedTouches[_stagedTouchCount++] = new Touch(fingerId, position, TouchPhase.Stationary);
    }

    /// <summary>Host: the primary pointer's position and whether its button is down.</summary>
    public void StagePointer(Vector2 position, bool down)
    {
        _stagedPointer = position;
        _stagedPointerDown = down;
    }

    /// <summary>Host: whether a key is held. Held keys stay held until staged up.</summary>
    public void StageKey(KeyCode key, bool held)
    {
        if ((uint)key >= KeySlots) return;
        _stagedKeys[(int)key] = held;
        _stagedChanges.Add((int)key);
    }

    /// <summary>Tilt of the device in g along its axes; x is left (-) to right (+).</summary>
    public Vector3 Acceleration { get; set; }

    // ---- game side ---------------------------------------------------------------------------

    /// <summary>Touches of this frame (inside a physics step: of this step), in finger order of appearance.</summary>
    public int TouchCount => _time.InPhysicsStep ? _stepTouchCount : _touchCount;

    public Touch GetTouch(int index) => _time.InPhysicsStep ? _stepTouches[index] : _touches[index];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => _pointerHeld;
    /// <summary>The primary pointer went down in this frame (inside a physics step: since the last step).</summary>
    public bool PointerWentDown => _time.InPhysicsStep ? _stepPointerDown : _pointerWentDown;
    public bool PointerWentUp => _time.InPhysicsStep ? _stepPointerUp : _pointerWentUp;

    /// <summary>
    /// Whether a press starts this frame (inside a physics step: since the last step), and where: the
    /// primary pointer going down, else the first touch that began. On the desktop the mouse is both the
    /// pointer and the first touch, so one click counts once.
    /// </summary>
    public bool PressBegan(out Vector2 position)
    {
        if (PointerWentDown) { position = PointerPosition; return true; }
        for (int k = 0; k < TouchCount; k++)
        {
            var t = GetTouch(k);
            if (t.Phase == TouchPhase.Began) { position = t.Position; return true; }
        }
        position = default;
        return false;
    }

    /// <summary>Some key went down in this frame (for "press any key" screens).</summary>
    public bool AnyKeyDown { get; private set; }

    public bool GetKey(KeyCode key) => (uint)key < KeySlots && _keys[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < KeySlots && (_time.InPhysicsStep ? _stepKeyDown[(int)key] : _keysDown[(int)key]);
    public bool GetKeyUp(KeyCode key) => (uint)key < KeySlots && (_time.InPhysicsStep ? _stepKeyUp[(int)key] : _keysUp[(int)key]);

    // ---- engine side -------------------------------------------------------------------------

    /// <summary>Derives this frame's phases and edges from what the host staged, and latches edges for physics.</summary>
    internal void BeginFrame()
    {
        _touchCount = 0;
        for (int i = 0; i < _stagedTouchCount; i++)
        {
            var t = _stagedTouches[i];
            int prev = IndexOf(_previous, _previousCount, t.FingerId);
            TouchPhase phase = prev < 0 ? TouchPhase.Began
                : _previous[prev].Position != t.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            var touch = t with { Phase = phase };
            _touches[_touchCount++] = touch;
            if (phase == TouchPhase.Began) Latch(_latchedBegan, ref _latchedBeganCount, touch);
        }
        for (int i = 0; i < _previousCount; i++)
        {
            var p = _previous[i];
            if (IndexOf(_stagedTouches, _stagedTouchCount, p.FingerId) >= 0) continue;
            var ended = p with { Phase = TouchPhase.Ended };
            _touches[_touchCount++] = ended;
            Latch(_latchedEnded, ref _latchedEndedCount, ended);
        }
        Array.Copy(_stagedTouches, _previous, _stagedTouchCount);
        _previousCount = _stagedTouchCount;
        _stagedTouchCount = 0;

        _pointerWentDown = _stagedPointerDown && !_pointerHeld;
        _pointerWentUp = !_stagedPointerDown && _pointerHeld;
        _pointerHeld = _stagedPointerDown;
        PointerPosition = _stagedPointer;
        _latchedPointerDown |= _pointerWentDown;
        _latchedPointerUp |= _pointerWentUp;

        for (int i = 0; i < _frameEdgeKeys.Count; i++)
        {
            int k = _frameEdgeKeys[i];
            _keysDown[k] = _keysUp[k] = false;
        }
        _frameEdgeKeys.Clear();
        AnyKeyDown = false;
        for (int i = 0; i < _stagedChanges.Count; i++)
        {
            int k = _stagedChanges[i];
            bool now = _stagedKeys[k];
            if (now == _keys[k]) continue;
            _keys[k] = now;
            if (now) { _keysDown[k] = true; _latchedKeyDown[k] = true; AnyKeyDown = true; }
            else { _keysUp[k] = true; _latchedKeyUp[k] = true; }
            _frameEdgeKeys.Add(k);
            _latchedKeys.Add(k);
        }
        _stagedChanges.Clear();
    }

    /// <summary>Builds the view of one physics step and consumes the latched edges it shows.</summary>
    internal void BeginPhysicsStep()
    {
        _stepTouchCount = 0;
        // Fingers down now: began if the start is still latched, otherwise held.
        for (int i = 0; i < _previousCount; i++)
        {
            var t = _previous[i];
            int began = IndexOf(_latchedBegan, _latchedBeganCount, t.FingerId);
            TouchPhase phase;
            if (began >= 0) { phase = TouchPhase.Began; RemoveAt(_latchedBegan, ref _latchedBeganCount, began); }
            else phase = PhaseInFrame(t.FingerId) == TouchPhase.Moved ? TouchPhase.Moved : TouchPhase.Stationary;
            _stepTouches[_stepTouchCount++] = t with { Phase = phase };
        }
        // Fingers already lifted: a start not yet seen comes first, the end in the step after.
        for (int i = 0; i < _latchedBeganCount; i++)
            _stepTouches[_stepTouchCount++] = _latchedBegan[i] with { Phase = TouchPhase.Began };
        for (int i = 0; i < _latchedEndedCount;)
        {
            var e = _latchedEnded[i];
            if (IndexOf(_latchedBegan, _latchedBeganCount, e.FingerId) >= 0) { i++; continue; }
            _stepTouches[_stepTouchCount++] = e;
            RemoveAt(_latchedEnded, ref _latchedEndedCount, i);
        }
        _latchedBeganCount = 0;

        _stepPointerDown = _latchedPointerDown;
        _stepPointerUp = _latchedPointerUp;
        _latchedPointerDown = _latchedPointerUp = false;
        for (int i = 0; i < _stepEdgeKeys.Count; i++)
        {
            int k = _stepEdgeKeys[i];
            _stepKeyDown[k] = _stepKeyUp[k] = false;
        }
        _stepEdgeKeys.Clear();
        for (int i = 0; i < _latchedKeys.Count; i++)
        {
            int k = _latchedKeys[i];
            _stepKeyDown[k] = _latchedKeyDown[k];
            _stepKeyUp[k] = _latchedKeyUp[k];
            _latchedKeyDown[k] = _latchedKeyUp[k] = false;
            _stepEdgeKeys.Add(k);
        }
        _latchedKeys.Clear();
    }

    /// <summary>Forgets every finger, key and latch (a new host or a lost focus).</summary>
    public void Reset()
    {
        _stagedTouchCount = _previousCount = _touchCount = _stepTouchCount = 0;
        _latchedBeganCount = _latchedEndedCount = 0;
        Array.Clear(_stagedKeys); Array.Clear(_keys); Array.Clear(_keysDown); Array.Clear(_keysUp);
        Array.Clear(_latchedKeyDown); Array.Clear(_latchedKeyUp); Array.Clear(_stepKeyDown); Array.Clear(_stepKeyUp);
        _stagedChanges.Clear(); _frameEdgeKeys.Clear(); _latchedKeys.Clear(); _stepEdgeKeys.Clear();
        _pointerHeld = _pointerWentDown = _pointerWentUp = _stagedPointerDown = false;
        _latchedPointerDown = _latchedPointerUp = _stepPointerDown = _stepPointerUp = false;
    }

    private TouchPhase PhaseInFrame(int fingerId)
    {
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].FingerId == fingerId) return _touches[i].Phase;
        return TouchPhase.Stationary;
    }

    // When many edges pile up before a step (taps while paused), the oldest give way, so the
    // fingers that are down now are never hidden behind stale taps.
    private static void Latch(Touch[] into, ref int count, Touch t)
    {
        if (count == into.Length) RemoveAt(into, ref count, 0);
        into[count++] = t;
    }

    private static int IndexOf(Touch[] list, int count, int fingerId)
    {
        for (int i = 0; i < count; i++) if (list[i].FingerId == fingerId) return i;
        return -1;
    }

    private static void RemoveAt(Touch[] list, ref int count, int index)
    {
        for (int i = index; i < count - 1; i++) list[i] = list[i + 1];
        count--;
    }
}

/// <summary>A set of key slots in insertion order, with no allocation after construction.</summary>
internal sealed class KeySet
{
    private readonly int[] _items;
    private readonly bool[] _member;

    public KeySet(int slots)
    {
        _items = new int[slots];
        _member = new bool[slots];
    }

    public int Count { get; private set; }
    public int this[int index] => _items[index];

    public void Add(int slot)
    {
        if (_member[slot]) return;
        _member[slot] = true;
        _items[Count++] = slot;
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++) _member[_items[i]] = false;
        Count = 0;
    }
}
