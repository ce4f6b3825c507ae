using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>The menu's way into the season screens.</summary>
public sealed class SeasonLink : Behaviour
{
    public ScreenPicture? button;

    protected override void OnBeforeFirstFrame() => Pressables.Mark(button);

    protected override void OnFrame()
    {
        if (!RewardCover.TapReachesScreen(this) || button is null || !button.IsShown || !button.HitTest(Input.PointerPosition)) return;
        Scenes.Load(SceneNames.Season);
    }
}
