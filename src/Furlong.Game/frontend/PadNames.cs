using Furlong.Game.Channel;

namespace Furlong.Game.Frontend;

/// <summary>
/// The names of a pad's buttons as the player reads them: the window hands them over by their own
/// names ("RightTrigger, X"); each one the string table knows ("pad.RightTrigger") is shown in the
/// game's language, the rest (the lettered buttons) as they are. A line is worked out once per
/// language and kept, so a page drawn every frame builds nothing.
/// </summary>
public sealed class PadNames
{
    private readonly Dictionary<string, string> _shown = new();
    private string _language = "";

    public string Shown(LocalizationManager strings, string names)
    {
        if (_language != strings.language)
        {
            _shown.Clear();
            _language = strings.language;
        }
        if (_shown.TryGetValue(names, out var text)) return text;
        var parts = names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++) parts[i] = strings.GetValue("pad." + parts[i]) ?? parts[i];
        return _shown[names] = string.Join(strings.language == "zh" ? "、" : ", ", parts);
    }
}
