using Furlong.Engine;
using Furlong.Game.Frontend;

namespace Furlong.Game.Scenes;

/// <summary>A screen picture that opens a scene when pressed (click, touch, or the focus and Enter or pad A).</summary>
public sealed class PictureLink : Behaviour
{
    public ScreenPicture? picture;
    public string scene = "";

    public void Set(ScreenPicture p, string target)
    {
        picture = p;
        scene = target;
    }

    protected override void OnBeforeFirstFrame() => Pressables.Mark(picture);

    protected override void OnFrame()
    {
        if (picture is not { IsShown: true } || !RewardCover.TapReachesScreen(this)) return;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began || !picture.HitTest(touch.Position)) continue;
            Scenes.Load(scene);
            return;
        }
    }
}
