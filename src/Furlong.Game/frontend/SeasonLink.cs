using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>The menu's way into the season screens.</summary>
public sealed class SeasonLink : Behaviour
{
    public ScreenPicture? button;
    /// <summary>The seasons won and best points per difficulty, under the button.</summary>
    public ScreenText? recordLine;
    public int[] won = new int[3], best = new int[3];

    private bool? _chinese;
    private Channel.LocalizationManager _strings = null!;

    protected override void OnBeforeFirstFrame()
    {
        Pressables.Mark(button);
        _strings = Channel.LocalizationManager.For(Engine);
    }

    protected override void OnFrame()
    {
        // Written again only when the language changes.
        var strings = _strings;
        if (recordLine is not null && _chinese != strings.IsChinese)
        {
            _chinese = strings.IsChinese;
            recordLine.Text = Channel.StringTable.Fill(strings.GetText("season.menu.record"), won[0], won[1], won[2], best[0], best[1], best[2]);
        }
        if (!RewardCover.TapReachesScreen(this) || button is null || !button.IsShown || !button.HitTest(Input.PointerPosition)) return;
        Scenes.Load(SceneNames.Season);
    }
}
