using System.Collections;
using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>
/// The reward screens' pop: an object appears at a tenth of its size and grows in steps, on real
/// seconds so it still plays over a paused race.
/// </summary>
internal static class PopIn
{
    /// <summary>
    /// Switches <paramref name="target"/> on at a tenth of its size and grows it by <paramref name="grow"/>
    /// every <paramref name="interval"/> seconds until it reaches <paramref name="peak"/>; with a
    /// <paramref name="settle"/> step it then shrinks back to full size, a small overshoot.
    /// </summary>
    public static IEnumerator Grow(SceneObject target, float interval, float grow, float peak, float settle = 0f)
    {
        var t = target.Transform;
        t.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        target.SetActive(true);
        while (t.LocalScale.X < peak)
        {
            yield return Wait.RealSeconds(interval);
            t.LocalScale += new Vector3(grow, grow, 0f);
        }
        if (settle <= 0f) yield break;
        while (t.LocalScale.X > 1.0f)
        {
            yield return Wait.RealSeconds(interval);
            t.LocalScale -= new Vector3(settle, settle, 0f);
        }
    }
}
