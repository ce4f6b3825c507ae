using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Frontend;

/// <summary>
/// The loading panel's progress bar: fills from empty to full over its time in real seconds from the
/// moment the panel appears, and steps aside once the panel it makes way for is up.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    /// <summary>The fill, whose width grows from 0 to <see cref="fullWidth"/>.</summary>
    public UiImage? fill;
    public float fullWidth = 600;
    public float fillSeconds = 2.5f;
    /// <summary>When this object is up the loading panel is no longer needed.</summary>
    public SceneObject? makesWayFor;

    private float _shownAt;

    protected override void OnEnabled() => _shownAt = Time.RealTime;

    protected override void OnFrame()
    {
        if (makesWayFor is not null && makesWayFor.ActiveInHierarchy)
        {
            Object.SetActive(false);
            return;
        }
        if (fill is null) return;
        float share = fillSeconds > 0 ? Math.Clamp((Time.RealTime - _shownAt) / fillSeconds, 0f, 1f) : 1f;
        fill.Size = new Vector2(fullWidth * share, fill.Size.Y);
    }
}
