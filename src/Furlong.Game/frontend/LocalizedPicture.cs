using Furlong.Engine;
using Furlong.Game.Channel;

namespace Furlong.Game.Frontend;

/// <summary>
/// Gives a screen picture the label of a string-table key in the current language, and a new label
/// when the language changes. The labelled picture is made only on a change, never per frame.
/// </summary>
public sealed class LocalizedPicture : Behaviour
{
    /// <summary>The string-table key of the label.</summary>
    public string key = "";

    private ScreenPicture? _picture;
    private Picture? _plain;
    private string? _applied;

    protected override void OnBeforeFirstFrame()
    {
        _picture = Object.GetComponent<ScreenPicture>();
        _plain = _picture?.Picture;
        Apply();
    }

    protected override void OnFrame()
    {
        if (_applied != LocalizationManager.GetInstance.language) Apply();
    }

    private void Apply()
    {
        var manager = LocalizationManager.GetInstance;
        _applied = manager.language;
        if (_picture is null || _plain is null) return;
        _picture.Picture = _plain with { Label = manager.GetText(key) };
    }
}
