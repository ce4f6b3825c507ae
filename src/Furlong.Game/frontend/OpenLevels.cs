using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// On the numbered-level screen: where the host offers no rewarded videos there is no way to earn a
/// level, so every level is open, as the main menu opens every mode and difficulty then. (Without any
/// host the buttons open them all by themselves, see <see cref="LevelSelectBtn"/>.)
/// </summary>
public sealed class OpenLevels : Behaviour
{
    /// <summary>How many levels the screen offers.</summary>
    public int levelCount;

    protected override void OnBeforeFirstFrame()
    {
        // Without a host the level buttons open every level themselves, writing nothing.
        if (!Constant.HostPresent || Constant.instance is not { } bridge || bridge.getReward()) return;
        if (StoreKeys.UnlockLevel.Read(Store, 1) < levelCount) StoreKeys.UnlockLevel.Write(Store, levelCount);
    }
}
