/*
 * Runs IEnumerator bodies as routines that pause at a yield and go on in a later frame. Starting
 * one runs it at once to its first wait and keeps it in a list; a resume pass then tests each wait
 * against the engine's clocks and advances the routines that are due. Stopping or finishing only
 * sets a flag, and the pass drops flagged entries at its end, so a routine may stop itself or
 * others without shrinking the list being walked.
 */
using System.Collections;

namespace Furlong.Engine;

/// <summary>What a routine step can yield: wait in game seconds (stands still at time scale 0) or real seconds.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitGame(seconds);
    public static Wait RealSeconds(float seconds) => new WaitReal(seconds);

    internal sealed class WaitGame(float seconds) : Wait { public readonly float Length = seconds; }
    internal sealed class WaitReal(float seconds) : Wait { public readonly float Length = seconds; }
}

internal enum WaitKind { Frame, Game, Real }

/// <summary>A running routine; keep it to stop it early.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost nested body is on top; the routine ends when the last one is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Steps = new();
    internal Behaviour Owner = null!;
    internal WaitKind Kind;
    /// <summary>
    /// Compared with FrameTime or RealTimeExact, as Kind says; a Frame wait uses ResumeFrame
    /// instead.
    /// </summary>
    internal double WaitUntil;
    internal int ResumeFrame;

    public bool IsFinished { get; internal set; }
}

/// <summary>Resumable routines, resumed in the order they were started, once their wait is over.</summary>
public sealed class Routines
{
    private readonly List<Routine> _running = new();
    private readonly Engine _engine;

    internal Routines(Engine engine) => _engine = engine;

    /// <summary>Routines not yet finished (for leak checks).</summary>
    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine { Owner = owner };
        routine.Steps.Push(body);
        _running.Add(routine);
        // Runs the body outside the guard, so a fault reaches the caller; the flag lets the next
        // pass drop the entry already listed.
        try { Advance(routine); }
        catch { routine.IsFinished = true; throw; }
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsFinished = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsFinished = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running)
        {
            var o = r.Owner.Object;
            // An inactive owner ends its routine whichever object was passed, which covers
            // children switched off through a parent.
            if (o == obj || !o.ActiveInHierarchy) r.IsFinished = true;
        }
    }

    internal void ResumeDue()
    {
        if (_running.Count == 0) return;
        var time = _engine.Time;
        // Routines started during this pass wait for the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsFinished) continue;
            if (r.Owner.Object.IsDestroyed || !r.Owner.Object.ActiveInHierarchy) { r.IsFinished = true; continue; }
            bool ready = r.Kind switch
            {
                WaitKind.Real => time.RealTimeExact + 1e-9 >= r.WaitUntil,
                WaitKind.Game => time.FrameTime + 1e-9 >= r.WaitUntil,
                _ => time.FrameCount >= r.ResumeFrame,
            };
            if (ready) AdvanceGuarded(r);
        }
        _running.RemoveAll(static r => r.IsFinished);
    }

    // A routine that throws is ended and reported; the others resumed with it go on.
    private void AdvanceGuarded(Routine r)
    {
        if (!_engine.Guard.Run(this, r, static (routines, routine) => routines.Advance(routine), r.Owner, "a routine"))
            r.IsFinished = true;
    }

    private void Advance(Routine r)
    {
        var time = _engine.Time;
        while (!r.IsFinished)
        {
            var top = r.Steps.Peek();
            if (!top.MoveNext())
            {
                r.Steps.Pop();
                if (r.Steps.Count == 0) { r.IsFinished = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.Frame; r.ResumeFrame = time.FrameCount + 1;
                    return;
                case Wait.WaitGame g:
                    // The floor of 1e-6 exceeds the 1e-9 tolerance in ResumeDue, so a zero or
                    // negative wait still pauses: begun at FrameTime 5, it is due at 5.000001,
                    // once the clock has moved.
                    r.Kind = WaitKind.Game; r.WaitUntil = time.FrameTime + Math.Max(g.Length, 1e-6);
                    return;
                case Wait.WaitReal w:
                    r.Kind = WaitKind.Real; r.WaitUntil = time.RealTimeExact + Math.Max(w.Length, 1e-6);
                    return;
                case IEnumerator nested:
                    // The loop enters the nested body at once and returns to the outer one in the
                    // frame the nested one ends, so nesting itself costs no frame.
                    r.Steps.Push(nested);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame as null does.
                    r.Kind = WaitKind.Frame; r.ResumeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    internal void Clear() => _running.Clear();
}
