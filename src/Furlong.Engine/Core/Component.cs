namespace Furlong.Engine;

/// <summary>Something attached to a scene object: a behaviour, a collider, a renderer, a sound source...</summary>
public abstract class Component
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => Object.Transform;
    public Engine Engine => Object.Engine;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>Position among the components of its object.</summary>
    public int Index { get; private set; }

    internal void Attach(SceneObject owner, int index)
    {
        _object = owner;
        Index = index;
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
}
