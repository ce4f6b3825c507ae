/*
 * Files each new component under its type and keeps the lists in the order the frame relies on.
 * CreateObject numbers objects from one rising counter, and OnComponentAdded uses that number to
 * place a behaviour among the others, then marks the call lists for rebuilding. Destruction leaves
 * in two stages: DestroyNow unregisters colliders at once, and PurgeDestroyed sweeps the lists
 * after the whole batch. Until that sweep, destroyed objects are still listed, so lookups test
 * IsDestroyed.
 */
namespace Furlong.Engine;

// The component registry: every object and behaviour in creation order, the component lists the
// renderer and the clocks walk, the bookkeeping when a component is added, and the purge of destroyed ones.
public sealed partial class Engine
{
    private readonly List<SceneObject> _objects = new();
    /// <summary>
    /// Sorted by object number, then component index; RebuildCallLists copies this order into the
    /// frame's calls.
    /// </summary>
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<ClipAnimation> _clipAnimations = new();
    private readonly List<Animator> _animators = new();
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<ScreenElement> _screenElements = new();
    /// <summary>
    /// Later elements lie on top: TopButtonAt searches from the end, and KeepSurvivingCanvasesOnTop
    /// moves survivors there.
    /// </summary>
    private readonly List<UiElement> _uiElements = new();
    private readonly List<SoundSource> _soundSources = new();
    private readonly List<Camera> _cameras = new();
    private long _sequence;

    /// <summary>
    /// These are live views, not copies: creating an object while enumerating Objects makes the
    /// enumeration throw.
    /// </summary>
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
            // With enabled orders 4 and 9 the camera with 9 wins; once that one is disabled, 4
            // takes over.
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
        // An object passed to Destroy is still found until the frame ends, because IsDestroyed is
        // set only in DestroyNow.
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
        // Objects come in creation order, so a component added late to an early object precedes
        // those of later objects. The list is the caller's own.
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.ComponentList) if (c is T t) list.Add(t);
        }
        return list;
    }

    // ---- component bookkeeping -----------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        // At most one case runs; the camera and behaviour tests below are separate and can apply
        // as well.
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
        // Otherwise awakening comes later, from LoadSceneNow after a build or from
        // OnActivationChanged.
        if (!_building && b.Object.ActiveInHierarchy) AwakenBehaviour(b);
    }

    private void Unregister(Component c)
    {
        if (c is Collider col) Physics.Remove(col);
    }

    /// <summary>
    /// RemoveAll keeps the remaining order, which InsertOrdered's search and the canvas stacking
    /// need.
    /// </summary>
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

    /// <summary>
    /// Binary search for the first entry not before b, so b must already be attached with its
    /// index. Given (object, index) entries (1,0), (1,2), (4,1) and a new (1,3): mid 1 is before
    /// it, so lo becomes 2; mid 2 is not, so hi becomes 2, and it goes in at 2.
    /// </summary>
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
}
