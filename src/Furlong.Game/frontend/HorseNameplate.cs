using Furlong.Engine;
using Furlong.Game.Channel;

namespace Furlong.Game.Frontend;

/// <summary>Shows the name of the horse on show in the shop, in the current language.</summary>
public sealed class HorseNameplate : Behaviour
{
    public shophorses? shop;
    public ScreenPicture? label;
    /// <summary>String-table key of each horse's name, by index.</summary>
    public string[] keys = Array.Empty<string>();

    private Picture? _plain;
    private int _shown = -1;
    private string? _language;

    protected override void OnBeforeFirstFrame() => _plain = label?.Picture;

    protected override void OnFrame()
    {
        if (shop is null || label is null || _plain is null) return;
        int horse = shop.HorseOnShow();
        var language = LocalizationManager.GetInstance.language;
        if (horse == _shown && language == _language) return;
        _shown = horse;
        _language = language;
        label.Picture = _plain with { Label = horse >= 0 && horse < keys.Length ? LocalizationManager.GetInstance.GetText(keys[horse]) : "" };
    }
}
