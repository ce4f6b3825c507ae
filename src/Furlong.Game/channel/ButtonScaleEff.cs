/*
 * Pulses an object's scale: a routine started on enabling adds small steps, while the physics step
 * flips their shared direction flag at the limits. Once the time scale is not 1, the routine
 * enables the animator and ends. The next enabling switches the animator off and starts a new
 * routine.
 */
#pragma warning disable CS8981, IDE1006
using System.Collections;
using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>
/// Makes a button breathe: its scale steps between two values in game time. While the game is paused
/// (or slowed) the object's animator takes over and plays the same pulse in real time.
/// </summary>
public sealed class ButtonScaleEff : Behaviour
{
    public const string ControllerPath = "My/Animations/Controller/ButtonScale";

    public float scaleStartValue = 1.0f;
    public float scaleEndValue = 1.4f;
    public float scaleCD = 0.015f;
    private Animator? animator;
    private bool isAdd = true;

    protected override void OnEnabled()
    {
        animator = GetComponent<Animator>();
        if (animator is null) Log.Write($"ButtonScaleEff on '{Name}' has no animator: no pulse while the game is paused");
        else
        {
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            var controller = Resources.LoadAnimatorController(ControllerPath);
            if (controller is null) Log.Write("Resources 未找到指定 AnimatorController ");
            else animator.Controller = controller;
            animator.Enabled = false;
        }
        // Negated so that NaN is rejected along with equal or reversed limits; both values then
        // return to defaults.
        if (!(scaleEndValue > scaleStartValue))
        {
            Log.Write("缩放参数错误，请重新设置");
            scaleStartValue = 1.0f;
            scaleEndValue = 1.4f;
        }
        StartRoutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            if (Time.TimeScale != 1f)
            {
                if (animator is not null) animator.Enabled = true;
                yield break;
            }
            // From 1.0 to 1.4 takes about 40 steps, so at least 0.6 s with a 0.015 s wait.
            float step = isAdd ? 0.01f : -0.01f;
            Transform.LocalScale += new Vector3(step, step, step);
            yield return Wait.Seconds(scaleCD);
        }
    }

    protected override void OnPhysicsStep()
    {
        // X stands for all axes, which get equal steps; scale may pass a limit slightly before
        // this check.
        float x = Transform.LocalScale.X;
        if (x >= scaleEndValue && isAdd) isAdd = false;
        else if (x <= scaleStartValue && !isAdd) isAdd = true;
    }
}
