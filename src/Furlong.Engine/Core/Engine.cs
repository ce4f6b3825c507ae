using System.Collections.Concurrent;
using System.Reflection;

namespace Furlong.Engine;

/// <summary>What a host hands the engine: the store, the seed, the plug-ins, and how errors are treated.</summary>
public sealed class EngineOptions
{
    public IStore? Store { get; init; }
    public int Seed { get; init; } = 1;
    public IAds? Ads { get; init; }
    /// <summary>When true (the shipped game) an exception in a behaviour is logged and the frame goes on; tests let it escape.</summary>
    public bool CatchBehaviourErrors { get; init; } = true;
    /// <summary>Frames longer than this (a stall) are cut to it, so the physics do not run away.</summary>
    public float MaxFrameSeconds { get; init; } = 0.1f;
}

/// <summary>
/// The engine: scene objects, their behaviours and the services they use. <see cref="Step"/> is one
/// whole frame, in a fixed order: host messages and input; before-first-frame calls; physics steps;
/// every-frame calls and animation; due timed invocations and routines; the GUI pass; drawing (the
/// host's hook); then destruction and a requested scene load. Behaviours run in the order their
/// objects were created, then their order on the object, so every run with the same input and
/// seed is the same.
/// </summary>
public sealed class Engine
{
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Physics, bool Gui)> OverriddenMoments = new();

    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private Behaviour[] _frameCalls = Array.Empty<Behaviour>();
    private Behaviour[] _physicsCalls = Array.Empty<Behaviour>();
    private Behaviour[] _guiCalls = Array.Empty<Behaviour>();
    private bool _callListsDirty;
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly FixedStepClock _clock = new();
    private readonly List<ClipAnimation> _clipAnimations = new();
    private readonly List<Animator> _animators = new();
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<ScreenElement> _screenElements = new();
    private readonly List<UiElement> _uiElements = new();
    private readonly List<UiElement> _survivingUi = new();
    private readonly List<SoundSource> _soundSources = new();
    private readonly List<Camera> _cameras = new();
    private readonly bool _catchErrors;
    private readonly float _maxFrame;
    private UiButton? _pressedButton;
    private long _sequence;
    private bool _building;
    private bool _started;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameTime();
        Input = new Input(Time);
        Gui = new Gui(Input);
        Store = options.Store ?? new MemoryStore();
        Random = new Random(options.Seed);
        Scenes = new Scenes(this);
        Physics = new Physics(this);
        Invocations = new Invocations(this);
        Routines = new Routines(this);
        Host = new HostBridge(this);
        Ads = options.Ads ?? new PlaceholderAds(Time);
        Toasts = new Toasts(Time);
        Focus = new MenuFocus(this);
        _catchErrors = options.CatchBehaviourErrors;
        _maxFrame = options.MaxFrameSeconds;
    }

    public GameTime Time { get; }
    public Input Input { get; }
    public IStore Store { get; }
    public Log Log { get; } = new();
    public Scenes Scenes { get; }
    public Gui Gui { get; }
    public Screen Screen { get; } = new();
    public Random Random { get; }
    public Resources Resources { get; } = new();
    public HostBridge Host { get; }
    public IAds Ads { get; }
    public SoundSystem Sound { get; } = new();
    public Physics Physics { get; }
    public Invocations Invocations { get; }
    public Routines Routines { get; }
    /// <summary>Short notices over the game, shown by the host (saves that failed, screenshots, resets).</summary>
    public Toasts Toasts { get; }
    /// <summary>What the host says of the machine: the system's language and the controls in force.</summary>
    public Machine Machine { get; } = new();

    /// <summary>The button a keyboard or pad player would press next.</summary>
    public MenuFocus Focus { get; }

    /// <summary>Called between the GUI pass and the end of the frame; the desktop host draws there.</summary>
    public Action? DrawHook { get; set; }

    /// <summary>Optional: told where every physics step begins and ends (benchmarks time the steps so).</summary>
    public IStepObserver? StepObserver { get; set; }

    /// <summary>True once the game has asked to quit; the host ends its loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after the current frame (the host saves the store on the way out).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Exceptions caught in behaviours (when the options catch them).</summary>
    public int BehaviourErrors { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;
    public IReadOnlyList<ScreenElement> ScreenElements => _screenElements;
    public IReadOnlyList<UiElement> UiElements => _uiElements;
    public IReadOnlyList<SoundSource> SoundSources => _soundSources;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The camera to draw from: the active, enabled camera enabled most recently.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled && (best is null || c.EnabledOrder > best.EnabledOrder)) best = c;
            return best;
        }
    }

    internal long NextSequence() => ++_sequence;

    // ---- objects ---------------------------------------------------------------------------------

    /// <summary>Creates an object (active) at the origin, optionally under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, NextSequence());
        _objects.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        else obj.RefreshActivation();
        return obj;
    }

    /// <summary>The first active object with this name, in creation order; null when none.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first object with this name, active or not.</summary>
    public SceneObject? FindObjectIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>Every live component of type T on active objects, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.ComponentList) if (c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    // ---- start and frame ---------------------------------------------------------------------------

    /// <summary>Loads the first scene of the build (or the named one) and runs the start-up hook once.</summary>
    public void Start(string? firstScene = null, bool runStartupHook = true)
    {
        if (_started) throw new InvalidOperationException("the engine has already started");
        if (Scenes.Count == 0) throw new InvalidOperationException("no scene is registered in the build; register the game's scenes before starting");
        _started = true;
        int index = firstScene is null ? 0 : Scenes.IndexOf(firstScene);
        if (index < 0)
        {
            Log.Write($"Scene \"{firstScene}\" is not in the build; starting with \"{Scenes.NameAt(0)}\"");
            index = 0;
        }
        LoadSceneNow(index);
        if (runStartupHook) Scenes.StartupHook?.Invoke(this);
    }

    /// <summary>Runs one frame that lasted <paramref name="frameSeconds"/> of real time.</summary>
    public void Step(float frameSeconds)
    {
        if (!(frameSeconds >= 0)) frameSeconds = 0;
        frameSeconds = MathF.Min(frameSeconds, _maxFrame);
        var t = Time;
        t.FrameCount++;
        t.RealDeltaTime = frameSeconds;
        t.RealTimeExact += frameSeconds;
        float scaled = MathF.Min(frameSeconds * t.TimeScale, _clock.MaxStepsPerFrame * t.FixedStep);
        t.FrameDelta = scaled;
        t.FrameTime += scaled;

        // 1. Host messages, then this frame's input (and canvas button clicks).
        Host.DeliverQueued();
        Input.BeginFrame();
        DeliverCanvasClicks();

        // 2. Before-first-frame calls.
        RunPendingStarts();

        // 3. Physics steps.
        if (_callListsDirty) RebuildCallLists();
        int steps = _clock.Advance(scaled, t.FixedStep);
        for (int s = 0; s < steps; s++) PhysicsStep();

        // 4. Every-frame calls, then animation and sound clocks.
        if (_callListsDirty) RebuildCallLists();
        var frame = _frameCalls;
        for (int i = 0; i < frame.Length; i++)
        {
            var b = frame[i];
            if (b.FrameCallsSkipped || !b.IsActiveAndEnabled || !b.StartCalled) continue;
            if (_catchErrors) { try { b.OnFrame(); } catch (Exception e) { Report(b, "its frame update", e); } }
            else b.OnFrame();
        }
        AdvanceAnimationAndSound(scaled, frameSeconds);

        // 5. Timed invocations and routines (each guards its own calls, so one failure stops no other).
        Invocations.RunDue(t.FrameTime);
        Routines.ResumeDue();

        // 6. GUI pass.
        if (_callListsDirty) RebuildCallLists();
        Gui.BeginPass();
        var gui = _guiCalls;
        for (int i = 0; i < gui.Length; i++)
        {
            var b = gui[i];
            if (!b.IsActiveAndEnabled || !b.StartCalled) continue;
            if (_catchErrors) { try { b.OnGui(); } catch (Exception e) { Report(b, "its GUI pass", e); } }
            else b.OnGui();
        }
        Gui.EndPass();
        Focus.Refresh();
        Toasts.Expire();

        // 7. Drawing.
        DrawHook?.Invoke();

        // 8. Destruction and scene load.
        if (_pendingDestroy.Count > 0) FlushDestroys();
        if (Scenes.PendingIndex is int next)
        {
            Scenes.ClearPending();
            LoadSceneNow(next);
        }
    }

    private void PhysicsStep()
    {
        var t = Time;
        StepObserver?.PhysicsStepStarted();
        t.InPhysicsStep = true;
        t.FixedTime += t.FixedStep;
        Input.BeginPhysicsStep();
        var calls = _physicsCalls;
        for (int i = 0; i < calls.Length; i++)
        {
            var b = calls[i];
            if (!b.IsActiveAndEnabled || !b.StartCalled) continue;
            if (_catchErrors) { try { b.OnPhysicsStep(); } catch (Exception e) { Report(b, "its physics step", e); } }
            else b.OnPhysicsStep();
        }
        if (_catchErrors) { try { Physics.Step(); } catch (Exception e) { Report(null, "contact events", e); } }
        else Physics.Step();
        t.InPhysicsStep = false;
        StepObserver?.PhysicsStepEnded();
    }

    private void AdvanceAnimationAndSound(float scaled, float real)
    {
        foreach (var a in _clipAnimations)
            if (!a.Object.IsDestroyed && a.Object.ActiveInHierarchy) a.Advance(scaled);
        foreach (var a in _animators)
            if (!a.Object.IsDestroyed && a.Object.ActiveInHierarchy) a.Advance(scaled, real);
        foreach (var s in _soundSources)
            if (s.IsPlaying) s.Advance(real, Sound.LengthOf(s.Clip));
        if (Ads is PlaceholderAds placeholder) placeholder.Tick();
    }

    private void RunPendingStarts()
    {
        int count = _pendingStart.Count;
        if (count == 0) return;
        int write = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Object.IsDestroyed || b.StartCalled) continue;
            if (i >= count || !b.IsActiveAndEnabled) { _pendingStart[write++] = b; continue; }
            b.StartCalled = true;
            if (_catchErrors) { try { b.OnBeforeFirstFrame(); } catch (Exception e) { Report(b, "its first-frame set-up", e); } }
            else b.OnBeforeFirstFrame();
        }
        _pendingStart.RemoveRange(write, _pendingStart.Count - write);
    }

    private void DeliverCanvasClicks()
    {
        if (Input.PointerWentDown) _pressedButton = TopButtonAt(Input.PointerPosition);
        if (!Input.PointerWentUp) return;
        var pressed = _pressedButton;
        _pressedButton = null;
        if (pressed is null || !pressed.IsShown || TopButtonAt(Input.PointerPosition) != pressed) return;
        if (_catchErrors) { try { pressed.Click(); } catch (Exception e) { Report(null, $"the click of '{pressed.Name}'", e); } }
        else pressed.Click();
    }

    private UiButton? TopButtonAt(System.Numerics.Vector2 point)
    {
        for (int i = _uiElements.Count - 1; i >= 0; i--)
            if (_uiElements[i] is UiButton b && b.Interactable && b.IsShown && b.HitTest(point)) return b;
        return null;
    }

    /// <summary>Whether errors in game code are logged (the shipped game) rather than thrown (tests).</summary>
    internal bool CatchErrors => _catchErrors;

    internal void Report(Behaviour? b, string where, Exception e)
    {
        BehaviourErrors++;
        var who = b is null ? "" : $"{b.GetType().Name} on '{b.Object.Name}' failed in ";
        Log.Write($"Error: {who}{where}: {e.GetType().Name}: {e.Message}");
    }

    // ---- scene loading ------------------------------------------------------------------------------

    private void LoadSceneNow(int index)
    {
        // By index over the objects that exist now: a behaviour being destroyed may create objects.
        for (int i = 0, count = _objects.Count; i < count; i++)
        {
            var o = _objects[i];
            if (o.Parent is null && !o.SurvivesSceneLoads && !o.IsDestroyed) DestroyNow(o);
        }
        PurgeDestroyed();
        _pendingDestroy.Clear();
        Gui.Clear();
        Focus.Clear();
        _pressedButton = null;

        int firstNew = _objects.Count;
        _building = true;
        try { Scenes.BuilderAt(index)(this); }
        finally { _building = false; }
        Scenes.MarkLoaded(index);
        KeepSurvivingCanvasesOnTop();
        for (int i = firstNew; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy) Awaken(o);
        }
    }

    /// <summary>
    /// Canvas elements that outlive a scene load (popups meant to cover any screen) stay drawn over, and
    /// hit before, the canvas of the scene that has just been built, as an overlay canvas would.
    /// </summary>
    private void KeepSurvivingCanvasesOnTop()
    {
        int write = 0;
        _survivingUi.Clear();
        for (int i = 0; i < _uiElements.Count; i++)
        {
            var u = _uiElements[i];
            if (RootOf(u.Object).SurvivesSceneLoads) _survivingUi.Add(u);
            else _uiElements[write++] = u;
        }
        for (int i = 0; i < _survivingUi.Count; i++) _uiElements[write++] = _survivingUi[i];
        _survivingUi.Clear();
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent is { } parent) o = parent;
        return o;
    }

    private void FlushDestroys()
    {
        var list = _pendingDestroy.ToArray();
        _pendingDestroy.Clear();
        foreach (var o in list) if (!o.IsDestroyed) DestroyNow(o);
        PurgeDestroyed();
    }

    private void DestroyNow(SceneObject o)
    {
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(o.Transform.GetChild(i).Object);
        foreach (var c in o.ComponentList)
        {
            if (c is not Behaviour b) continue;
            if (b.EnabledCalled) { b.EnabledCalled = false; SafeCall(b, static x => x.OnDisabled(), "being disabled"); }
            if (b.CreatedCalled) SafeCall(b, static x => x.OnDestroyed(), "being destroyed");
        }
        o.IsDestroyed = true;
        Invocations.RemoveOwnedBy(o);
        Routines.StopAllOn(o);
        foreach (var c in o.ComponentList) Unregister(c);
        if (o.Transform.Parent is { } parent && !parent.Object.IsDestroyed) o.Transform.SetParent(null, keepWorld: false);
    }

    private void PurgeDestroyed()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b.Object.IsDestroyed);
        _pendingStart.RemoveAll(static b => b.Object.IsDestroyed);
        _clipAnimations.RemoveAll(static c => c.Object.IsDestroyed);
        _animators.RemoveAll(static c => c.Object.IsDestroyed);
        _meshRenderers.RemoveAll(static c => c.Object.IsDestroyed);
        _screenElements.RemoveAll(static c => c.Object.IsDestroyed);
        _uiElements.RemoveAll(static c => c.Object.IsDestroyed);
        _soundSources.RemoveAll(static c => c.Object.IsDestroyed);
        _cameras.RemoveAll(static c => c.Object.IsDestroyed);
        _callListsDirty = true;
    }

    private void SafeCall(Behaviour b, Action<Behaviour> call, string where)
    {
        if (!_catchErrors) { call(b); return; }
        try { call(b); } catch (Exception e) { Report(b, where, e); }
    }

    // ---- component and activation bookkeeping --------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Collider col: Physics.Add(col); break;
            case ClipAnimation a: _clipAnimations.Add(a); break;
            case Animator a: _animators.Add(a); break;
            case MeshRenderer m: _meshRenderers.Add(m); break;
            case ScreenElement s: _screenElements.Add(s); break;
            case UiElement u: _uiElements.Add(u); break;
            case SoundSource s: _soundSources.Add(s); break;
        }
        if (c is Camera cam) _cameras.Add(cam);
        if (c is not Behaviour b) return;
        InsertOrdered(b);
        _callListsDirty = true;
        if (!_building && b.Object.ActiveInHierarchy) AwakenBehaviour(b);
    }

    private void Unregister(Component c)
    {
        if (c is Collider col) Physics.Remove(col);
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        // A sound belongs to its object: one put away goes quiet, also while a scene is being built.
        if (!active)
            foreach (var c in obj.ComponentList)
                if (c is SoundSource sound) sound.Stop();
        if (_building) return;
        if (active)
        {
            if (!obj.IsDestroyed) Awaken(obj);
            return;
        }
        foreach (var c in obj.ComponentList)
            if (c is Behaviour b && b.EnabledCalled)
            {
                b.EnabledCalled = false;
                SafeCall(b, static x => x.OnDisabled(), "being disabled");
            }
        Routines.StopAllOn(obj);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (_building || !b.CreatedCalled || b.Object.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        if (b.enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            if (!b.StartCalled && !_pendingStart.Contains(b)) _pendingStart.Add(b);
            SafeCall(b, static x => x.OnEnabled(), "being enabled");
        }
        else if (!b.enabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            SafeCall(b, static x => x.OnDisabled(), "being disabled");
        }
    }

    private void Awaken(SceneObject obj)
    {
        obj.Awakened = true;
        // Components may add components; walk by index.
        for (int i = 0; i < obj.Components.Count; i++)
            if (obj.Components[i] is Behaviour b) AwakenBehaviour(b);
    }

    private void AwakenBehaviour(Behaviour b)
    {
        if (!b.CreatedCalled)
        {
            b.CreatedCalled = true;
            SafeCall(b, static x => x.OnCreated(), "its creation");
            if (b.Object.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        }
        if (b.enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            SafeCall(b, static x => x.OnEnabled(), "being enabled");
        }
        if (!b.StartCalled && !_pendingStart.Contains(b)) _pendingStart.Add(b);
    }

    private void InsertOrdered(Behaviour b)
    {
        int lo = 0, hi = _behaviours.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            var m = _behaviours[mid];
            bool before = m.Object.Sequence < b.Object.Sequence || (m.Object.Sequence == b.Object.Sequence && m.Index < b.Index);
            if (before) lo = mid + 1; else hi = mid;
        }
        _behaviours.Insert(lo, b);
    }

    private void RebuildCallLists()
    {
        var frame = new List<Behaviour>();
        var physics = new List<Behaviour>();
        var gui = new List<Behaviour>();
        foreach (var b in _behaviours)
        {
            if (b.Object.IsDestroyed) continue;
            var o = OverriddenMoments.GetOrAdd(b.GetType(), static type => (
                IsOverridden(type, nameof(Behaviour.OnFrame)),
                IsOverridden(type, nameof(Behaviour.OnPhysicsStep)),
                IsOverridden(type, nameof(Behaviour.OnGui))));
            if (o.Frame) frame.Add(b);
            if (o.Physics) physics.Add(b);
            if (o.Gui) gui.Add(b);
        }
        _frameCalls = frame.ToArray();
        _physicsCalls = physics.ToArray();
        _guiCalls = gui.ToArray();
        _callListsDirty = false;

        static bool IsOverridden(Type type, string method) =>
            type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }

    // ---- contact delivery ---------------------------------------------------------------------------

    // Contact events call the behaviours directly (no closure), since races deliver many of them.
    internal void DeliverTrigger(SceneObject to, Collider other)
    {
        var components = to.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.CreatedCalled || to.IsDestroyed || !to.ActiveInHierarchy) continue;
            if (!_catchErrors) { b.OnTriggerEnter(other); continue; }
            try { b.OnTriggerEnter(other); } catch (Exception e) { Report(b, "a trigger entry", e); }
        }
    }

    internal void DeliverCollision(SceneObject to, Collision collision)
    {
        var components = to.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.CreatedCalled || to.IsDestroyed || !to.ActiveInHierarchy) continue;
            if (!_catchErrors) { b.OnCollisionEnter(collision); continue; }
            try { b.OnCollisionEnter(collision); } catch (Exception e) { Report(b, "a collision", e); }
        }
    }
}
