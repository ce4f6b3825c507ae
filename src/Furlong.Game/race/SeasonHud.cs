using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// The season race's own displays: the stamina bar under the hearts (orange, red while the horse
/// can only canter, blue while it runs in a slipstream), the slipstream cue, and the push button,
/// dimmed while a push is not to be had.
/// </summary>
public sealed class SeasonHud : Behaviour
{
    public const float BarWidth = 300f;

    public SeasonPace? pace;
    public ScreenPicture? fill;
    public SceneObject? slipstreamCue;
    public ScreenPicture? push;

    private static readonly Colour Fresh = new(1f, 0.62f, 0.1f), Empty = new(0.9f, 0.15f, 0.1f), Sheltered = new(0.3f, 0.75f, 1f);
    private static readonly Colour Ready = Colour.White, Spent = new(1, 1, 1, 0.35f), Pushing = new(1f, 0.95f, 0.5f);

    protected override void OnFrame()
    {
        if (pace is null) return;
        if (fill is not null)
        {
            var inset = fill.Inset;
            fill.Inset = new Rect(inset.X, inset.Y, BarWidth * pace.Stamina / SeasonPace.Full, inset.Height);
            fill.Colour = pace.Exhausted ? Empty : pace.InSlipstream ? Sheltered : Fresh;
        }
        bool cue = pace.InSlipstream && pace.Speed > 1f;
        if (slipstreamCue is not null && slipstreamCue.ActiveSelf != cue) slipstreamCue.SetActive(cue);
        if (push is not null) push.Colour = pace.PushLeft > 0 ? Pushing : pace.CanPush ? Ready : Spent;
    }
}
