namespace Furlong.Engine;

/// <summary>Assets loaded by path ("My/lang"); the game registers them before scenes load.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<Func<string, object?>> _providers = new();

    public void Register(string path, object asset) => _assets[path] = asset;

    /// <summary>Adds a source consulted for paths not registered directly (for example embedded files).</summary>
    public void AddProvider(Func<string, object?> provider) => _providers.Add(provider);

    public T? Load<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var asset)) return asset as T;
        foreach (var provider in _providers)
        {
            var found = provider(path);
            if (found is null) continue;
            _assets[path] = found;
            return found as T;
        }
        return null;
    }

    /// <summary>A text resource, or null when there is none at that path.</summary>
    public string? LoadText(string path) => Load<string>(path);
    public Picture? LoadPicture(string path) => Load<Picture>(path);
    public AnimatorController? LoadAnimatorController(string path) => Load<AnimatorController>(path);
}
