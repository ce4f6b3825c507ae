namespace Furlong.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an own active flag, a transform with parent and children,
/// and components. It is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Engine engine, string name, long sequence)
    {
        Engine = engine;
        Name = name;
        Sequence = sequence;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Creation order; behaviours run in this order, then in component order.</summary>
    public long Sequence { get; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the engine has run the created moment for this object's behaviours (it waits for first activation).</summary>
    internal bool Awakened { get; set; }

    /// <summary>Root objects marked so are kept when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public IReadOnlyList<Component> Components => _components;
    // The list itself, for the engine's loops: walking the read-only view would box its enumerator.
    internal List<Component> ComponentList => _components;

    public SceneObject? Parent => Transform.Parent?.Object;

    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        SurvivesSceneLoads = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this, _components.Count);
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Every component of type T on this object, in component order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or below it (depth first); inactive objects count only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T found) into.Add(found);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Object.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>A direct child by name (or a path "a/b"); null when absent.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    internal void OnParentChanged() => RefreshActivation();

    internal void RefreshActivation()
    {
        bool shouldBe = !IsDestroyed && _activeSelf && (Parent is null || Parent._activeInHierarchy);
        if (shouldBe != _activeInHierarchy)
        {
            _activeInHierarchy = shouldBe;
            Engine.OnActivationChanged(this, shouldBe);
        }
        // By index: activation changes during a race, and the read-only view's enumerator is boxed.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Object.RefreshActivation();
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    public override string ToString() => Name;
}
