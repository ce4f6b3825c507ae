using Furlong.Engine;
using Furlong.Game.Channel;

namespace Furlong.Game.Frontend;

/// <summary>
/// Whether a reward popup covers the screen. The screens' own taps are hit-tested on their pictures
/// directly, so while a popup is up they stand aside: a press on the popup's buttons must not also
/// start a race or open a video on the picture underneath.
/// </summary>
public static class RewardCover
{
    public static bool IsUp() =>
        RewardController.Instance is { Object.IsDestroyed: false } controller
        && controller.currentCanvas?.Object.FindChild(RewardCanvas.ContainerName) is { ActiveInHierarchy: true };

    /// <summary>The primary pointer went down this frame on a screen that no popup covers.</summary>
    public static bool TapReachesScreen(Behaviour b) => b.Engine.Input.PointerWentDown && !IsUp();
}
