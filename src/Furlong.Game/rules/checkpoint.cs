#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.Race;

namespace Furlong.Game.Rules;

/// <summary>
/// The lap bookkeeper: a horse whose marks are set in all four checkpoints has completed a lap,
/// however often it touched them, provided the start-line checkpoint (<see cref="cp1_obj"/>) was the
/// last of the four. The object <see cref="cp"/> (that checkpoint) is also held back for the first
/// 10 s, so the start does not count.
/// </summary>
public sealed class checkpoint : Behaviour
{
    public SceneObject? cp;
    public cp1? cp1_obj;
    public cp2? cp2_obj;
    public cp3? cp3_obj;
    public cp4? cp4_obj;
    public rank? r;

    protected override void OnCreated()
    {
        if (r is not null) Array.Clear(r.lapcount, 0, rank.HorseCount);
        cp?.SetActive(false);
        Invoke(nameof(fun), 10f);
    }

    protected override void OnFrame()
    {
        if (cp1_obj is null || cp2_obj is null || cp3_obj is null || cp4_obj is null || r is null) return;
        for (int k = 0; k < rank.HorseCount; k++)
        {
            // A horse still standing on the start line when its checkpoint wakes up (a late start)
            // would otherwise carry that mark round and be credited the lap three quarters of the
            // way round: the start line only closes a lap the horse has already ridden.
            if (cp1_obj.GetMark(k) && !(cp2_obj.GetMark(k) && cp3_obj.GetMark(k) && cp4_obj.GetMark(k)))
                cp1_obj.SetMark(k, false);
            if (!cp1_obj.GetMark(k) || !cp2_obj.GetMark(k) || !cp3_obj.GetMark(k) || !cp4_obj.GetMark(k)) continue;
            r.lapcount[k]++;
            cp1_obj.SetMark(k, false);
            cp2_obj.SetMark(k, false);
            cp3_obj.SetMark(k, false);
            cp4_obj.SetMark(k, false);
        }
    }

    /// <summary>Lets the start-line checkpoint count from now on.</summary>
    public void fun()
    {
        if (cp is not null && !cp.ActiveInHierarchy) cp.SetActive(true);
    }
}
