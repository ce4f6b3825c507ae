namespace Furlong.Engine;

/// <summary>
/// The persistent key/value store. Keys are compared exactly. A key holds the type it was last
/// written with; reading it as another type reads as absent.
/// </summary>
public interface IStore
{
    /// <summary>The stored int, or 0 when absent.</summary>
    int GetInt(string key);
    /// <summary>The stored int, or <paramref name="defaultValue"/> when absent.</summary>
    int GetInt(string key, int defaultValue);
    /// <summary>The stored float, or 0 when absent.</summary>
    float GetFloat(string key);
    /// <summary>The stored string, or the empty string when absent.</summary>
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    /// <summary>Writes every change to persistent storage now.</summary>
    void Save();
    /// <summary>Removes every key.</summary>
    void DeleteAll();
}

/// <summary>A store value with its type.</summary>
public readonly record struct StoreValue(StoreValueKind Kind, int Int, float Float, string? Text)
{
    public static StoreValue Of(int v) => new(StoreValueKind.Int, v, 0, null);
    public static StoreValue Of(float v) => new(StoreValueKind.Float, 0, v, null);
    public static StoreValue Of(string v) => new(StoreValueKind.String, 0, 0, v);
}

public enum StoreValueKind { Int, Float, String }

/// <summary>The store kept in memory only; <see cref="Save"/> counts calls so tests can see them.</summary>
public class MemoryStore : IStore
{
    protected readonly Dictionary<string, StoreValue> Values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    /// <summary>A snapshot of every key and value, for tests and the file store.</summary>
    public IReadOnlyDictionary<string, StoreValue> Snapshot() => new Dictionary<string, StoreValue>(Values, StringComparer.Ordinal);

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) =>
        Values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key) =>
        Values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Float ? v.Float : 0f;

    public string GetString(string key) =>
        Values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.String ? v.Text ?? "" : "";

    public void SetInt(string key, int value) => Values[key] = StoreValue.Of(value);
    public void SetFloat(string key, float value) => Values[key] = StoreValue.Of(value);
    public void SetString(string key, string value) => Values[key] = StoreValue.Of(value ?? "");
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteAll() => Values.Clear();

    public virtual void Save() => SaveCount++;
}
