using System.Text;
using System.Text.Json;
using Furlong.Engine;
using Furlong.Game.Frontend;

namespace Furlong.Desktop.Storage;

/// <summary>
/// The window's own settings (volumes, fullscreen, window size, frame-rate counter) in
/// "desktop-settings.json" beside the game's store. Loaded with the store's care: a file that is not a
/// JSON object, or far larger than any the game writes, is kept aside and the defaults stand; each
/// value is checked on its own (type, finite, in range), and a bad one is reported and replaced by its
/// default while the others are kept. Saved atomically (a new temporary file, then a rename).
/// </summary>
public static class DesktopSettingsFile
{
    public const string FileName = "desktop-settings.json";
    private const long LargestSensible = 64 * 1024;

    private const string Master = "masterVolume", Music = "musicVolume", Effects = "effectsVolume",
        Fullscreen = "fullscreen", Window = "windowSize", FrameRate = "showFrameRate";

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>
    /// The values in the file, each checked. With <paramref name="heldBack"/> (another game uses the
    /// folder) a damaged file is only reported and left where it is: that game owns the folder.
    /// </summary>
    public static SettingsValues Load(string path, int windowSizes, Action<string> report, bool heldBack = false)
    {
        var d = SettingsValues.Defaults;
        JsonElement root;
        try
        {
            byte[]? bytes;
            try { bytes = DataFile.Read(path, LargestSensible); }
            catch (UnreadableFileException e)
            {
                return Damaged(path, e.Length is not null ? $"it is larger than {LargestSensible / 1024} KB" : e.Message, report, heldBack);
            }
            if (bytes is null) return d;
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Damaged(path, "it is not a JSON object", report, heldBack);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e) { return Damaged(path, $"it is not JSON ({e.Message})", report, heldBack); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report($"{path} cannot be read ({e.Message}); using the default window settings");
            return d;
        }

        return new SettingsValues(
            Volume(root, Master, d.MasterVolume, report),
            Volume(root, Music, d.MusicVolume, report),
            Volume(root, Effects, d.EffectsVolume, report),
            Flag(root, Fullscreen, d.Fullscreen, report),
            WindowIndex(root, windowSizes, d.WindowSize, report),
            Flag(root, FrameRate, d.ShowFrameRate, report));
    }

    /// <summary>Writes the values; returns null, or why they could not be written.</summary>
    public static string? Save(string path, SettingsValues v)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append(FormattableString.Invariant($"  \"{Master}\": {v.MasterVolume:0.###},\n"));
        text.Append(FormattableString.Invariant($"  \"{Music}\": {v.MusicVolume:0.###},\n"));
        text.Append(FormattableString.Invariant($"  \"{Effects}\": {v.EffectsVolume:0.###},\n"));
        text.Append($"  \"{Fullscreen}\": {(v.Fullscreen ? "true" : "false")},\n");
        text.Append(FormattableString.Invariant($"  \"{Window}\": {v.WindowSize},\n"));
        text.Append($"  \"{FrameRate}\": {(v.ShowFrameRate ? "true" : "false")}\n");
        text.Append("}\n");
        try
        {
            AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(text.ToString()));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static SettingsValues Damaged(string path, string reason, Action<string> report, bool heldBack)
    {
        if (heldBack)
        {
            report($"The window settings file {path} is damaged: {reason}. Another game uses the folder, so it is left as it is; using the default window settings.");
            return SettingsValues.Defaults;
        }
        try
        {
            var target = AtomicFile.SetAside(path);
            report($"The window settings file {path} is damaged: {reason}. It was kept as {target}; using the default window settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report($"The window settings file {path} is damaged: {reason}. It could not be moved aside ({e.Message}); using the default window settings.");
        }
        return SettingsValues.Defaults;
    }

    private static float Volume(JsonElement root, string name, float fallback, Action<string> report)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && double.IsFinite(v) && v >= 0 && v <= 1) return (float)v;
        report($"{FileName}: \"{name}\" should be a number from 0 to 1, not {Quote(e)}; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static bool Flag(JsonElement root, string name, bool fallback, Action<string> report)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        report($"{FileName}: \"{name}\" should be true or false, not {Quote(e)}; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    private static int WindowIndex(JsonElement root, int count, int fallback, Action<string> report)
    {
        if (!root.TryGetProperty(Window, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v >= 0 && v < count) return v;
        report($"{FileName}: \"{Window}\" should be a whole number from 0 to {count - 1}, not {Quote(e)}; using {fallback}");
        return fallback;
    }

    private static string Quote(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
