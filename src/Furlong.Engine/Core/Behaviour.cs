using System.Collections;
using System.Reflection;

namespace Furlong.Engine;

/// <summary>
/// Base of every game script. The engine calls the moments below in the documented frame order;
/// a disabled behaviour gets no frame, physics-step or GUI calls, but its timed invocations and
/// routines go on (routines stop when its object is deactivated or destroyed).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private Dictionary<string, Action>? _invokeTargets;

    internal bool CreatedCalled;
    internal bool StartCalled;
    internal bool EnabledCalled;
    internal bool FrameCallsSkipped;

    /// <summary>Whether the engine calls this behaviour's frame, physics-step and GUI moments.</summary>
#pragma warning disable IDE1006
    public bool enabled
#pragma warning restore IDE1006
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>
    /// Set by a behaviour whose frame update has nothing to do until some other moment (a trigger, a
    /// physics step) gives it work: the engine then passes it by in the frame's calls, which costs far
    /// less than a call that returns at once. Every other moment is still called.
    /// </summary>
    protected bool SkipFrameCalls
    {
        get => FrameCallsSkipped;
        set => FrameCallsSkipped = value;
    }

    /// <summary>
    /// Whether the frame update also runs in frames where a recording holds the world still
    /// (<see cref="Engine.FramePlayer"/>): the controls of a playback and what they move say so.
    /// </summary>
    public virtual bool KeepsRunningWhenHeld => false;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Object.IsDestroyed && Object.ActiveInHierarchy;

    // Shortcuts to the engine's services, for brevity in game scripts.
    protected GameTime Time => Engine.Time;
    protected Input Input => Engine.Input;
    protected IStore Store => Engine.Store;
    protected Log Log => Engine.Log;
    protected Scenes Scenes => Engine.Scenes;
    protected Gui Gui => Engine.Gui;
    protected Screen Screen => Engine.Screen;
    protected Random Random => Engine.Random;
    protected Resources Resources => Engine.Resources;
    protected HostBridge Host => Engine.Host;
    protected IAds Ads => Engine.Ads;
    protected SoundSystem Sound => Engine.Sound;

    /// <summary>Called once, when the object is first active after the scene (or the component) was set up.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Called every time the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Called once, at the start of the first frame in which the behaviour is enabled and active.</summary>
    protected internal virtual void OnBeforeFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnGui() { }
    /// <summary>A collider started to overlap one of this object's trigger colliders, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Two solid colliders, one on this object, started to touch.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> once, after <paramref name="delaySeconds"/> of game time.</summary>
    /// <exception cref="MissingMethodException">the behaviour has no such method</exception>
    public void Invoke(string methodName, float delaySeconds) =>
        Engine.Invocations.Schedule(this, methodName, ResolveInvokeTarget(methodName), delaySeconds, period: -1);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="firstDelay"/>, then every <paramref name="period"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float period) =>
        Engine.Invocations.Schedule(this, methodName, ResolveInvokeTarget(methodName), firstDelay, Math.Max(period, 0f));

    public void CancelInvoke() => Engine.Invocations.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Invocations.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Invocations.IsPending(this, methodName);

    /// <summary>Starts a routine; its first step runs at once. It yields null (one frame), <see cref="Wait"/> values or nested routines.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Shortcut for the engine's object lookup by name (active objects only).</summary>
    protected SceneObject? FindObject(string name) => Engine.FindObject(name);

    private Action ResolveInvokeTarget(string methodName)
    {
        _invokeTargets ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_invokeTargets.TryGetValue(methodName, out var cached)) return cached;
        var method = GetType().GetMethod(methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void))
            throw new MissingMethodException(
                $"{GetType().Name} on '{Object.Name}' has no parameterless void method '{methodName}' to invoke");
        var action = method.CreateDelegate<Action>(this);
        _invokeTargets[methodName] = action;
        return action;
    }
}
