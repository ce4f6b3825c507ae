/*
 * A button press sets isShow and switches RewardProps off; OnFrame then adds up frame time to
 * HiddenSeconds and switches it back on.
 */
#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>Hides a reward offer for 30 s of game time after any of its buttons was pressed.</summary>
public sealed class GameReward : Behaviour
{
    public const float HiddenSeconds = 30f;

    public List<UiButton> btns = new();
    public float time = 0f;
    /// <summary>
    /// True while the offer is hidden.
    /// </summary>
    public bool isShow = false;
    public SceneObject? RewardProps;

    protected override void OnBeforeFirstFrame()
    {
        foreach (var button in btns) button?.AddListener(StartHiding);
    }

    private void StartHiding()
    {
        // Leaves time alone, so pressing again mid-wait does not extend it.
        isShow = true;
        RewardProps?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!isShow) return;
        time += Time.DeltaTime;
        if (time < HiddenSeconds) return;
        isShow = false;
        RewardProps?.SetActive(true);
        // Without this the next hiding would end on its first frame.
        time = 0f;
    }
}
