using System.Globalization;
using System.Reflection;

namespace Furlong.Engine;

/// <summary>
/// The one way the engine calls game code: in the shipped game a fault is written to the log and
/// counted, and the frame goes on; in tests it escapes, so the test fails where the fault is. The
/// calls take the target and a static delegate rather than a closure, so calling builds nothing; a
/// place name with "{0}" gets <c>name</c> filled in only when a fault is reported.
/// </summary>
internal sealed class GuardedCalls
{
    private readonly Log _log;

    public GuardedCalls(Log log, bool catchErrors)
    {
        _log = log;
        CatchErrors = catchErrors;
    }

    /// <summary>Whether faults are logged (the shipped game) rather than thrown (tests).</summary>
    public bool CatchErrors { get; }

    /// <summary>Faults caught so far.</summary>
    public int Errors { get; private set; }

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/>; false when it failed and the fault was reported.</summary>
    public bool Run<T>(T target, Action<T> call, Behaviour? who, string where, string? name = null)
    {
        if (!CatchErrors) { call(target); return true; }
        try { call(target); return true; }
        catch (Exception e) { Report(who, where, name, e); return false; }
    }

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/> with <paramref name="argument"/>; false when it failed and the fault was reported.</summary>
    public bool Run<T, TArg>(T target, TArg argument, Action<T, TArg> call, Behaviour? who, string where, string? name = null)
    {
        if (!CatchErrors) { call(target, argument); return true; }
        try { call(target, argument); return true; }
        catch (Exception e) { Report(who, where, name, e); return false; }
    }

    private void Report(Behaviour? who, string where, string? name, Exception e)
    {
        // A method reached by reflection reports the fault of the method itself.
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        Errors++;
        var place = name is null ? where : string.Format(CultureInfo.InvariantCulture, where, name);
        var owner = who is null ? "" : $"{who.GetType().Name} on '{who.Object.Name}' failed in ";
        _log.Write($"Error: {owner}{place}: {e.GetType().Name}: {e.Message}");
    }
}
