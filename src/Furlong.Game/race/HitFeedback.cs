using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// Makes a hit felt: the view shakes, the screen flashes red, the lost heart breaks away from the
/// row and falls, and a hurdle the horse ran into shows its top bar knocked down as the horse goes by.
/// </summary>
public sealed class HitFeedback : Behaviour
{
    /// <summary>Name of a hurdle's child that carries its top bar.</summary>
    public const string TopBarName = Furlong.Game.Content.ObstacleBuilder.TopBarName;

    public const float FlashSeconds = 0.3f, HeartFallSeconds = 0.8f;

    public move? horse;
    public RaceCamera[] cameras = Array.Empty<RaceCamera>();
    public ScreenPicture? flash;
    public ScreenPicture? brokenHeart;
    public ScreenPicture[] hearts = Array.Empty<ScreenPicture>();

    private float _flashLeft, _heartLeft;
    private Rect _heartFrom;

    protected override void OnCreated()
    {
        if (horse is not null) horse.Hurt += OnHurt;
        flash?.Object.SetActive(false);
        brokenHeart?.Object.SetActive(false);
    }

    private void OnHurt(SceneObject what, int heart)
    {
        // With motion reduced the view holds still and the screen does not flash; the falling heart
        // and the cue word still show the hit.
        if (!Furlong.Game.State.Assists.For(Engine).Current.ReduceMotion)
        {
            foreach (var c in cameras)
                if (c is not null && c.Object.ActiveInHierarchy) c.Shake();
            _flashLeft = FlashSeconds;
            flash?.Object.SetActive(true);
        }
        if (brokenHeart is not null && heart >= 0 && heart < hearts.Length && hearts[heart] is { } lost)
        {
            _heartFrom = lost.Inset;
            brokenHeart.Transform.Position = lost.Transform.Position;
            brokenHeart.Inset = _heartFrom;
            brokenHeart.Object.SetActive(true);
            _heartLeft = HeartFallSeconds;
        }
        KnockDownBar(what);
    }

    /// <summary>Where the knocked bar comes to rest: on the grass a little past the hurdle, turned askew.</summary>
    public const float FallenBarAhead = 0.9f, FallenBarSkew = 0.05f;

    // The bar falls and lies on the ground beyond the hurdle, turned askew on the grass (a turn about
    // the upright, so every part of it rests on the ground); the horse runs on through the gap it leaves.
    private static void KnockDownBar(SceneObject what)
    {
        var bar = what.FindChild(TopBarName);
        if (bar is null || !bar.ActiveSelf) return;
        float barHeight = Furlong.Game.Content.ObstacleBuilder.TopBarHeight, thickness = Furlong.Game.Content.ObstacleBuilder.BarThickness;
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, FallenBarSkew);
        bar.Transform.LocalPosition = new Vector3(0, thickness * 0.5f - barHeight, FallenBarAhead);
    }

    protected override void OnFrame()
    {
        // Real seconds: the effects finish even when the race stands still at its end.
        float dt = Time.RealDeltaTime;
        if (_flashLeft > 0 && flash is not null)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0) flash.Object.SetActive(false);
            else flash.Colour = new Colour(1, 1, 1, _flashLeft / FlashSeconds);
        }
        if (_heartLeft > 0 && brokenHeart is not null)
        {
            _heartLeft -= dt;
            if (_heartLeft <= 0) { brokenHeart.Object.SetActive(false); return; }
            float gone = 1f - _heartLeft / HeartFallSeconds;
            // Drops and drifts away from the row, fading as it goes.
            brokenHeart.Inset = new Rect(_heartFrom.X + 30f * gone, _heartFrom.Y + 160f * gone * gone, _heartFrom.Width * (1f - 0.3f * gone), _heartFrom.Height * (1f - 0.3f * gone));
            brokenHeart.Colour = new Colour(1, 1, 1, 1f - gone);
        }
    }
}
