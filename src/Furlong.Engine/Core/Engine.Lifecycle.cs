/*
 * Takes behaviours from creation to destruction, with flags on each one recording which moments it
 * has had, so that OnCreated and OnBeforeFirstFrame run once and OnEnabled alternates with
 * OnDisabled. Awaken creates and enables at once but only queues the first-frame call, which
 * RunPendingStarts makes when a frame begins. Destroy only queues too, and FlushDestroys does the
 * work as the frame ends. While _building is set, no behaviour is called from here, because
 * LoadSceneNow awakens the new objects afterwards.
 */
namespace Furlong.Engine;

// The lifecycle of behaviours: awakening (creation, enabling, the first-frame queue), changes of
// activation and of the enabled flag, and destruction at the end of the frame.
public sealed partial class Engine
{
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroy = new();

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    /// <summary>
    /// Compacts the queue in place as it runs; entries added by the calls themselves (i &gt;=
    /// count) wait for the next frame. If A starts, B is inactive and C starts but adds D, then B
    /// moves to slot 0, D to slot 1, and the last two slots are cut.
    /// </summary>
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
            _guard.Run(b, static x => x.OnBeforeFirstFrame(), b, "its first-frame set-up");
        }
        _pendingStart.RemoveRange(write, _pendingStart.Count - write);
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
                _guard.Run(b, static x => x.OnDisabled(), b, "being disabled");
            }
        Routines.StopAllOn(obj);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // A change on an inactive object is not lost: AwakenBehaviour reads the flag at the next
        // activation.
        if (_building || !b.CreatedCalled || b.Object.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        if (b.enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            if (!b.StartCalled && !_pendingStart.Contains(b)) _pendingStart.Add(b);
            _guard.Run(b, static x => x.OnEnabled(), b, "being enabled");
        }
        else if (!b.enabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            _guard.Run(b, static x => x.OnDisabled(), b, "being disabled");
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
            _guard.Run(b, static x => x.OnCreated(), b, "its creation");
            // OnCreated may have deactivated its own object; enabling then waits for the next
            // activation.
            if (b.Object.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        }
        if (b.enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            _guard.Run(b, static x => x.OnEnabled(), b, "being enabled");
        }
        // Queued even when disabled, since RunPendingStarts keeps it until it is enabled and
        // active.
        if (!b.StartCalled && !_pendingStart.Contains(b)) _pendingStart.Add(b);
    }

    private void FlushDestroys()
    {
        // Works from a copy, since the callbacks may call Destroy. The check below skips a queued
        // child that already went with its parent.
        var list = _pendingDestroy.ToArray();
        _pendingDestroy.Clear();
        foreach (var o in list) if (!o.IsDestroyed) DestroyNow(o);
        PurgeDestroyed();
    }

    private void DestroyNow(SceneObject o)
    {
        // Backwards, because each child detaches from this parent as its own DestroyNow ends.
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(o.Transform.GetChild(i).Object);
        foreach (var c in o.ComponentList)
        {
            if (c is not Behaviour b) continue;
            if (b.EnabledCalled) { b.EnabledCalled = false; _guard.Run(b, static x => x.OnDisabled(), b, "being disabled"); }
            if (b.CreatedCalled) _guard.Run(b, static x => x.OnDestroyed(), b, "being destroyed");
        }
        // Set after the callbacks, so they still see a live object.
        o.IsDestroyed = true;
        Invocations.RemoveOwnedBy(o);
        Routines.StopAllOn(o);
        foreach (var c in o.ComponentList) Unregister(c);
        if (o.Transform.Parent is { } parent && !parent.Object.IsDestroyed) o.Transform.SetParent(null, keepWorld: false);
    }
}
