using Furlong.Engine;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// The title's attract mode: after <see cref="IdleSeconds"/> without a key, a click, a touch or the
/// mouse moving, a demo race plays with the computer riding the player's horse.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public const float IdleSeconds = 30f;

    private float _idle;
    private System.Numerics.Vector2 _pointer;
    private bool _started;

    /// <summary>Seconds since the last input.</summary>
    public float Idle => _idle;

    protected override void OnBeforeFirstFrame() => _pointer = Input.PointerPosition;

    protected override void OnFrame()
    {
        if (_started) return;
        if (Input.AnyKeyDown || Input.PointerHeld || Input.TouchCount > 0 || Input.PointerPosition != _pointer)
        {
            _idle = 0;
            _pointer = Input.PointerPosition;
            return;
        }
        // Real time: the title never slows the clock, but a demo must not wait on a paused one either.
        _idle += Time.RealDeltaTime;
        if (_idle < IdleSeconds) return;
        _started = true;
        Log.Write("Attract mode: a demo race");
        RecordShelf.SetDemo(Engine, true);
        Scenes.Load(SceneNames.Normal);
    }
}
