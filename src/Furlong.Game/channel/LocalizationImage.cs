#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>A canvas picture with one version per language; follows the string table's language.</summary>
public sealed class LocalizationImage : Behaviour
{
    /// <summary>The language last applied to the picture.</summary>
    public string key = "";
    public Picture? zh;
    public Picture? en;

    private UiImage? _image;
    private LocalizationManager? _strings;

    protected override void OnBeforeFirstFrame()
    {
        _image = GetComponent<UiImage>();
        _strings = LocalizationManager.GetInstance;
        key = _strings.language;
        Apply();
    }

    protected override void OnFrame()
    {
        if (key == _strings!.language) return;
        key = _strings.language;
        Apply();
    }

    private void Apply()
    {
        if (_image is null) return;
        if (key == LocalizationManager.chinese) _image.Picture = zh;
        else if (key == LocalizationManager.english) _image.Picture = en;
    }
}
