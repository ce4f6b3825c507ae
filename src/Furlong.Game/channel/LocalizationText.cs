#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>
/// A label that shows the string-table text of <see cref="key"/> in the current language, and follows a
/// language switch from the next frame. Sits on an object with a canvas text (or a screen text).
/// </summary>
public sealed class LocalizationText : Behaviour
{
    public string key = " ";

    private UiText? _uiText;
    private ScreenText? _screenText;
    private LocalizationManager? _strings;

    protected override void OnBeforeFirstFrame()
    {
        _uiText = GetComponent<UiText>();
        _screenText = _uiText is null ? GetComponent<ScreenText>() : null;
        _strings = LocalizationManager.GetInstance;
        if (_uiText is null && _screenText is null) Log.Write($"LocalizationText on '{Name}' has no text to fill");
        Show(_strings.GetText(key));
    }

    protected override void OnFrame()
    {
        // The table hands out the same string object for the same key and language, so an unchanged
        // label costs one look-up and a reference comparison.
        var text = _strings!.GetText(key);
        if (_uiText is not null) { if (!ReferenceEquals(text, _uiText.Text) && text != _uiText.Text) _uiText.Text = text; }
        else if (_screenText is not null && !ReferenceEquals(text, _screenText.Text) && text != _screenText.Text) _screenText.Text = text;
    }

    private void Show(string text)
    {
        if (_uiText is not null) _uiText.Text = text;
        else if (_screenText is not null) _screenText.Text = text;
    }
}
