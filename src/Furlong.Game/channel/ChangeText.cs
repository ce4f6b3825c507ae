#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Channel;

/// <summary>A screen text with one version per language; follows the stored "lang" directly.</summary>
public sealed class ChangeText : Behaviour
{
    public string zh = "";
    public string en = "";

    private ScreenText? _text;

    protected override void OnFrame()
    {
        _text ??= GetComponent<ScreenText>();
        if (_text is null) return;
        var lang = StoreKeys.Language.Read(Store);
        if (lang == LocalizationManager.chinese) _text.Text = zh;
        else if (lang == LocalizationManager.english) _text.Text = en;
    }
}
