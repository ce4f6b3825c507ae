namespace Furlong.Engine;

/// <summary>
/// The services of one engine, one per type: what a game keeps for the whole run (its host bridge, its
/// string table) lives here rather than in statics, so two engines in one process never share it.
/// Main thread only, like the rest of the engine.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _byType = new();
    private readonly Engine _engine;

    internal EngineServices(Engine engine) => _engine = engine;

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was added.</summary>
    public T? Get<T>() where T : class =>
        _byType.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> (given this engine) the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<Engine, T> create) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = create(_engine) ?? throw new InvalidOperationException($"the factory of the service {typeof(T).Name} returned nothing");
        // The factory may itself have added one; the first stays, so every caller sees the same.
        if (_byType.TryGetValue(typeof(T), out existing)) return (T)existing;
        _byType[typeof(T)] = created;
        return created;
    }

    /// <summary>Puts <paramref name="service"/> in place of any service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T service) where T : class =>
        _byType[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>Removes the service of type <typeparamref name="T"/>; false when there was none.</summary>
    public bool Remove<T>() where T : class => _byType.Remove(typeof(T));
}
