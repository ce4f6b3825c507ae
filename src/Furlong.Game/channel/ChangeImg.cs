#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Channel;

/// <summary>A screen picture with one version per language; follows the stored "lang" directly.</summary>
public sealed class ChangeImg : Behaviour
{
    public Picture? Zh;
    public Picture? En;

    private ScreenPicture? _picture;

    protected override void OnFrame()
    {
        _picture ??= GetComponent<ScreenPicture>();
        if (_picture is null) return;
        var lang = StoreKeys.Language.Read(Store);
        if (lang == LocalizationManager.chinese) _picture.Picture = Zh;
        else if (lang == LocalizationManager.english) _picture.Picture = En;
    }
}
