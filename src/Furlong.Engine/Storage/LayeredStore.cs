namespace Furlong.Engine;

/// <summary>
/// A store in front of another: reads take the layer's own values first and the store below for
/// the rest; writes stay in the layer and saving does nothing, so whatever runs on it leaves the
/// store below exactly as it was.
/// </summary>
public sealed class LayeredStore : IStore
{
    private readonly IStore _below;
    private readonly MemoryStore _own = new();

    public LayeredStore(IStore below) => _below = below;

    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) => _own.HasKey(key) ? _own.GetInt(key, defaultValue) : _below.GetInt(key, defaultValue);
    public float GetFloat(string key) => _own.HasKey(key) ? _own.GetFloat(key) : _below.GetFloat(key);
    public string GetString(string key) => _own.HasKey(key) ? _own.GetString(key) : _below.GetString(key);
    public void SetInt(string key, int value) => _own.SetInt(key, value);
    public void SetFloat(string key, float value) => _own.SetFloat(key, value);
    public void SetString(string key, string value) => _own.SetString(key, value);
    public bool HasKey(string key) => _own.HasKey(key) || _below.HasKey(key);
    public void Save() { }
    public void DeleteAll() => _own.DeleteAll();
}
