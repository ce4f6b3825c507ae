using System.Collections.Concurrent;
using System.Reflection;

namespace Furlong.Engine;

/// <summary>
/// The engine: scene objects, their behaviours and the services they use. <see cref="Step"/> is one
/// whole frame, in a fixed order: host messages and input; before-first-frame calls; physics steps;
/// every-frame calls and animation; due timed invocations and routines; the GUI pass; drawing (the
/// host's hook); then destruction and a requested scene load. Behaviours run in the order their
/// objects were created, then their order on the object, so every run with the same input and
/// seed is the same.
/// </summary>
/// <remarks>
/// This file is the frame and its call lists. The component registry is in Engine.Registry.cs;
/// awakening, enabling, activation and destruction in Engine.Lifecycle.cs; scene loading in
/// Engine.SceneLoading.cs. Every call into game code goes through <see cref="GuardedCalls"/>.
/// </remarks>
public sealed partial class Engine
{
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Physics, bool Gui)> OverriddenMoments = new();

    private Behaviour[] _frameCalls = Array.Empty<Behaviour>();
    private Behaviour[] _physicsCalls = Array.Empty<Behaviour>();
    private Behaviour[] _guiCalls = Array.Empty<Behaviour>();
    private bool _callListsDirty;
    private readonly FixedStepClock _clock = new();
    private readonly GuardedCalls _guard;
    private readonly float _maxFrame;
    private UiButton? _pressedButton;
    private bool _started;
    private readonly IStore _ownStore;
    // Between Update and EndFrame: the frame is being drawn.
    private bool _frameOpen;

    // The engine whose start or frame is running on this thread, for code that has no engine at hand.
    [ThreadStatic] private static Engine? _running;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameTime();
        Input = new Input(Time);
        Gui = new Gui(Input);
        _ownStore = options.Store ?? new MemoryStore();
        Store = _ownStore;
        Random = new Random(options.Seed);
        Scenes = new Scenes(this);
        Physics = new Physics(this);
        Invocations = new Invocations(this);
        Routines = new Routines(this);
        Host = new HostBridge(this);
        Ads = options.Ads ?? new PlaceholderAds(Time);
        Toasts = new Toasts(Time);
        Focus = new MenuFocus(this);
        Services = new EngineServices(this);
        _guard = new GuardedCalls(Log, options.CatchBehaviourErrors);
        _maxFrame = options.MaxFrameSeconds;
    }

    public GameTime Time { get; }
    public Input Input { get; }
    /// <summary>The store behaviours read and write: the engine's own, or a layer over it (<see cref="LayerStore"/>).</summary>
    public IStore Store { get; private set; }
    public Log Log { get; } = new();
    public Scenes Scenes { get; }
    public Gui Gui { get; }
    public Screen Screen { get; } = new();
    public Random Random { get; private set; }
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

    /// <summary>Clip poses shared between rigs playing the same clip at the same time.</summary>
    internal ClipSamples ClipSamples { get; } = new();

    /// <summary>This engine's own services, one per type (a game's per-run singletons live here).</summary>
    public EngineServices Services { get; }

    /// <summary>The engine whose <see cref="Start"/> or <see cref="Step"/> is running on the calling thread; null between frames.</summary>
    public static Engine? Running => _running;

    /// <summary>Called by <see cref="Step"/> between <see cref="Update"/> and <see cref="EndFrame"/>: a host that steps whole frames draws there.</summary>
    public Action? DrawHook { get; set; }

    /// <summary>Optional: told where every physics step begins and ends (benchmarks time the steps so).</summary>
    public IStepObserver? StepObserver { get; set; }

    /// <summary>True once the game has asked to quit; the host ends its loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after the current frame (the host saves the store on the way out).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Exceptions caught in behaviours (when the options catch them).</summary>
    public int BehaviourErrors => _guard.Errors;

    /// <summary>How calls into game code are guarded; the rest of the engine calls through it too.</summary>
    internal GuardedCalls Guard => _guard;

    /// <summary>Puts <paramref name="random"/> in the place of the game's random numbers (a recorded run is replayed so).</summary>
    public void UseRandom(Random random) => Random = random ?? throw new ArgumentNullException(nameof(random));

    /// <summary>
    /// Game time owed to the physics but not yet stepped (less than one step): carried from frame to
    /// frame, so a run that is to be repeated exactly starts from the same remainder.
    /// </summary>
    public double StepRemainder
    {
        get => _clock.Owed;
        set => _clock.Owed = value;
    }

    /// <summary>
    /// The game clocks (frame time and physics time, in game seconds): a run that is to be repeated
    /// exactly starts from the same clock readings, since timings are worked out from them.
    /// </summary>
    public (double Frame, double Physics) GameClocks
    {
        get => (Time.FrameTime, Time.FixedTime);
        set
        {
            Time.FrameTime = double.IsFinite(value.Frame) && value.Frame >= 0 ? value.Frame : 0;
            Time.FixedTime = double.IsFinite(value.Physics) && value.Physics >= 0 ? value.Physics : 0;
        }
    }

    /// <summary>
    /// Puts <paramref name="layer"/> in front of the engine's own store (null takes it away again):
    /// behaviours then read and write the layer, which decides what reaches the store below.
    /// </summary>
    public void LayerStore(IStore? layer) => Store = layer ?? _ownStore;

    /// <summary>
    /// When set, a recording decides the frames: each host frame asks it how many recorded frames the
    /// world lives through now, and none holds the world still (only behaviours that keep running
    /// while held, the GUI pass and the drawing go on).
    /// </summary>
    public IFramePlayer? FramePlayer { get; set; }

    // ---- start and frame ---------------------------------------------------------------------------

    /// <summary>Loads the first scene of the build (or the named one) and runs the start-up hook once.</summary>
    public void Start(string? firstScene = null, bool runStartupHook = true)
    {
        if (_started) throw new InvalidOperationException("the engine has already started");
        if (Scenes.Count == 0) throw new InvalidOperationException("no scene is registered in the build; register the game's scenes before starting");
        _started = true;
        var outer = _running;
        _running = this;
        try { LoadFirstScene(firstScene, runStartupHook); }
        finally { _running = outer; }
    }

    private void LoadFirstScene(string? firstScene, bool runStartupHook)
    {
        int index = firstScene is null ? 0 : Scenes.IndexOf(firstScene);
        if (index < 0)
        {
            Log.Write($"Scene \"{firstScene}\" is not in the build; starting with \"{Scenes.NameAt(0)}\"");
            index = 0;
        }
        LoadSceneNow(index);
        if (runStartupHook) Scenes.StartupHook?.Invoke(this);
    }

    /// <summary>
    /// Runs one whole frame that lasted <paramref name="frameSeconds"/> of real time: <see cref="Update"/>,
    /// the <see cref="DrawHook"/>, then <see cref="EndFrame"/>. Headless hosts and tests step so.
    /// </summary>
    public void Step(float frameSeconds)
    {
        Update(frameSeconds);
        var outer = _running;
        _running = this;
        try { DrawHook?.Invoke(); }
        finally { _running = outer; }
        EndFrame();
    }

    /// <summary>
    /// The first part of a frame: input, physics steps, frame calls, animation, invocations, routines and
    /// the GUI pass. The world then stands as the frame shows it: the host draws it, then calls
    /// <see cref="EndFrame"/>, which removes what was destroyed and loads a requested scene (so the
    /// picture of a frame that asks for another scene is still its own scene's).
    /// </summary>
    public void Update(float frameSeconds)
    {
        if (_frameOpen) throw new InvalidOperationException("Update was called again before EndFrame: each frame is updated, drawn, then ended");
        var outer = _running;
        _running = this;
        try
        {
            if (FramePlayer is { } player) PlayFrames(player, frameSeconds);
            else UpdateFrame(frameSeconds);
            _frameOpen = true;
        }
        finally { _running = outer; }
    }

    /// <summary>The last part of a frame, after it was drawn: destruction, then a requested scene load.</summary>
    public void EndFrame()
    {
        if (!_frameOpen) throw new InvalidOperationException("EndFrame was called without a frame updated before it");
        _frameOpen = false;
        var outer = _running;
        _running = this;
        try { FinishFrame(); }
        finally { _running = outer; }
    }

    private void PlayFrames(IFramePlayer player, float realSeconds)
    {
        int due = player.FramesFor(realSeconds);
        if (due <= 0)
        {
            UpdateHeldFrame(realSeconds);
            return;
        }
        // Only the last of several recorded frames is drawn: the earlier ones end at once. A frame that
        // asks for another scene (or stops the player) ends the batch and is the one drawn.
        for (int i = 0; ; i++)
        {
            UpdateFrame(player.NextFrame());
            if (i == due - 1 || Scenes.PendingIndex is not null || FramePlayer != player) return;
            FinishFrame();
        }
    }

    // A frame in which the world stands still: no physics, no frame calls but those of behaviours
    // that keep running while held, no animation, invocations or routines; input, the GUI pass, the
    // drawing and a requested scene load go on.
    private void UpdateHeldFrame(float realSeconds)
    {
        if (!(realSeconds >= 0)) realSeconds = 0;
        realSeconds = MathF.Min(realSeconds, _maxFrame);
        var t = Time;
        t.FrameCount++;
        t.RealDeltaTime = realSeconds;
        t.RealTimeExact += realSeconds;
        t.FrameDelta = 0;
        Host.DeliverQueued();
        Input.BeginFrame();
        DeliverCanvasClicks();
        RunPendingStarts();
        if (_callListsDirty) RebuildCallLists();
        var frame = _frameCalls;
        for (int i = 0; i < frame.Length; i++)
        {
            var b = frame[i];
            if (!b.KeepsRunningWhenHeld || !b.IsActiveAndEnabled || !b.StartCalled) continue;
            _guard.Run(b, static x => x.OnFrame(), b, "its frame update");
        }
        RunGuiPass();
    }

    private void UpdateFrame(float frameSeconds)
    {
        if (!(frameSeconds >= 0)) frameSeconds = 0;
        frameSeconds = MathF.Min(frameSeconds, _maxFrame);
        var t = Time;
        t.FrameCount++;
        t.RealDeltaTime = frameSeconds;
        t.RealTimeExact += frameSeconds;
        float scaled = MathF.Min(frameSeconds * t.TimeScale * t.GameSpeed, _clock.MaxStepsPerFrame * t.FixedStep);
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
            _guard.Run(b, static x => x.OnFrame(), b, "its frame update");
        }
        AdvanceAnimationAndSound(scaled, frameSeconds);

        // 5. Timed invocations and routines (each guards its own calls, so one failure stops no other).
        Invocations.RunDue(t.FrameTime);
        Routines.ResumeDue();
        RunGuiPass();
    }

    private void RunGuiPass()
    {
        // 6. GUI pass.
        if (_callListsDirty) RebuildCallLists();
        Gui.BeginPass();
        var gui = _guiCalls;
        for (int i = 0; i < gui.Length; i++)
        {
            var b = gui[i];
            if (!b.IsActiveAndEnabled || !b.StartCalled) continue;
            _guard.Run(b, static x => x.OnGui(), b, "its GUI pass");
        }
        Gui.EndPass();
        Focus.Refresh();
        Toasts.Expire();
        // 7. Drawing, by the host between Update and EndFrame.
    }

    private void FinishFrame()
    {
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
            _guard.Run(b, static x => x.OnPhysicsStep(), b, "its physics step");
        }
        _guard.Run(Physics, static p => p.Step(), null, "contact events");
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

    private void DeliverCanvasClicks()
    {
        if (Input.PointerWentDown) _pressedButton = TopButtonAt(Input.PointerPosition);
        if (!Input.PointerWentUp) return;
        var pressed = _pressedButton;
        _pressedButton = null;
        if (pressed is null || !pressed.IsShown || TopButtonAt(Input.PointerPosition) != pressed) return;
        _guard.Run(pressed, static p => p.Click(), null, "the click of '{0}'", pressed.Name);
    }

    private UiButton? TopButtonAt(System.Numerics.Vector2 point)
    {
        for (int i = _uiElements.Count - 1; i >= 0; i--)
            if (_uiElements[i] is UiButton b && b.Interactable && b.IsShown && b.HitTest(point)) return b;
        return null;
    }

    // The frame walks arrays of the behaviours that override each moment, rebuilt only after a change.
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

    // Contact events call the behaviours through a static delegate (no closure), since races deliver many of them.
    internal void DeliverTrigger(SceneObject to, Collider other)
    {
        var components = to.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.CreatedCalled || to.IsDestroyed || !to.ActiveInHierarchy) continue;
            _guard.Run(b, other, static (x, o) => x.OnTriggerEnter(o), b, "a trigger entry");
        }
    }

    internal void DeliverCollision(SceneObject to, Collision collision)
    {
        var components = to.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.CreatedCalled || to.IsDestroyed || !to.ActiveInHierarchy) continue;
            _guard.Run(b, collision, static (x, c) => x.OnCollisionEnter(c), b, "a collision");
        }
    }
}
