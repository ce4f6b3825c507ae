using System.Globalization;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;

namespace Furlong.Game.Frontend;

/// <summary>The season stats of the horse on show in the shop, and a line saying what each stat does; written when the horse or the language changes.</summary>
public sealed class HorseStatsPlate : Behaviour
{
    public shophorses? shop;
    public ScreenText? stats;
    public ScreenText? help;

    private int _shown = -1;
    private string? _language;

    protected override void OnFrame()
    {
        if (shop is null || stats is null) return;
        int horse = shop.HorseOnShow();
        var strings = LocalizationManager.GetInstance;
        if (horse == _shown && strings.language == _language) return;
        _shown = horse;
        _language = strings.language;
        var s = SeasonHorses.ShopStats(horse);
        stats.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} · {2} {3} · {4} {5}",
            strings.GetText("stats.speed"), s.Speed, strings.GetText("stats.stamina"), s.Stamina, strings.GetText("stats.jumping"), s.Jumping);
        if (help is not null) help.Text = StringTable.ForDisplay(strings.GetText("stats.help.shop"));
    }
}
