namespace Furlong.Testing;

/// <summary>How the host bridge of a test game answers.</summary>
public enum BridgeMode
{
    /// <summary>The bridge's own test mode: channel "none", no rewarded videos.</summary>
    Test,
    /// <summary>Off the device: the bridge answers from its fields and videos pay out at once.</summary>
    Desktop,
    /// <summary>A recording host activity: videos pay out only when the host sends "RewardSuccess".</summary>
    Device,
}
