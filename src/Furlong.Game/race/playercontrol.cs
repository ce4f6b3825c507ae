#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// Plays a running animation on its own object while the run button is held. The race scenes do not
/// attach it: their rider is part of the horse's rig and rides with the horse's own clips, so no object
/// there has the "player_run" or "player_runi" clips it plays. It serves a rider model of its own.
/// </summary>
public sealed class playercontrol : Behaviour
{
    public ScreenPicture? run;

    private ClipAnimation? _anim;

    protected override void OnCreated() => _anim = Object.GetComponent<ClipAnimation>();

    protected override void OnFrame()
    {
        if (run is null || _anim is null) return;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Stationary || !run.HitTest(touch.Position)) continue;
            if (Object.Name == "carl")
            {
                if (_anim["player_runi"] is { } runi) runi.Speed = 2;
                _anim.Play("player_runi");
                _anim.Stop("player_idlei");
            }
            else
            {
                if (_anim["player_run"] is { } runState) runState.Speed = 2;
                _anim.Play("player_run");
            }
        }
    }
}
