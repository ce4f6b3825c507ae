using System.Collections.Concurrent;
using System.Reflection;

namespace Furlong.Engine;

/// <summary>The host activity the game runs inside, reached by method name.</summary>
public interface IHostActivity
{
    /// <summary>Calls a method with int, bool or string arguments; returns an int, bool, string or null.</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>
/// The bridge to the host activity: whether the game runs "on Android" (inside a host that answers),
/// calls by method name, and named messages from the host to named objects. Messages may be posted
/// from any thread; they are delivered on the main thread at the start of the next frame.
/// </summary>
public sealed class HostBridge
{
    private readonly Engine _engine;
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> _messages = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    internal HostBridge(Engine engine) => _engine = engine;

    /// <summary>True when a host activity stands behind the bridge.</summary>
    public bool IsAndroid { get; set; }

    public IHostActivity? Activity { get; set; }

    public int PendingMessages => _messages.Count;

    public object? Call(string method, params object?[] args) => Activity?.Call(method, args);

    public int CallInt(string method, params object?[] args) => Call(method, args) switch
    {
        int i => i,
        long l => (int)l,
        string s when int.TryParse(s, out var v) => v,
        _ => 0,
    };

    public bool CallBool(string method, params object?[] args) => Call(method, args) switch
    {
        bool b => b,
        int i => i != 0,
        string s => s == "true" || s == "1",
        _ => false,
    };

    public string CallString(string method, params object?[] args) => Call(method, args)?.ToString() ?? "";

    /// <summary>Queues a message with one string argument for the behaviours of the active object named <paramref name="target"/>.</summary>
    public void PostMessage(string target, string method, string? argument) =>
        _messages.Enqueue((target, method, argument ?? ""));

    internal void DeliverQueued()
    {
        while (_messages.TryDequeue(out var m))
        {
            var obj = _engine.FindObject(m.Target);
            if (obj is null)
            {
                _engine.Log.Write($"Host message \"{m.Method}\" for \"{m.Target}\" dropped: no active object has that name");
                continue;
            }
            bool delivered = false;
            foreach (var c in obj.Components)
            {
                if (c is not Behaviour b) continue;
                var method = MethodCache.GetOrAdd((b.GetType(), m.Method), static key => FindReceiver(key.Item1, key.Item2));
                if (method is null) continue;
                delivered = true;
                var args = method.GetParameters().Length == 1 ? new object[] { m.Argument } : null;
                _engine.Guard.Run(method, (Receiver: b, Arguments: args),
                    static (receiver, call) => receiver.Invoke(call.Receiver, call.Arguments), b, "the host message \"{0}\"", m.Method);
            }
            if (!delivered)
                _engine.Log.Write($"Host message \"{m.Method}\" for \"{m.Target}\" dropped: no behaviour there has that method");
        }
    }

    /// <summary>
    /// The method a host message may call: public, declared by the game's own behaviour class (not by the
    /// engine's base classes, so the host cannot cancel timers or reach lifecycle calls), returning nothing,
    /// taking one string or nothing. Whatever else the host names is dropped with a log line.
    /// </summary>
    private static MethodInfo? FindReceiver(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(string) })
            ?? type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void) || method.IsSpecialName) return null;
        var declaring = method.DeclaringType;
        if (declaring is null || !typeof(Behaviour).IsAssignableFrom(declaring) || declaring.Assembly == typeof(Behaviour).Assembly) return null;
        return method;
    }
}
