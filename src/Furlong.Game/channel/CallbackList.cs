namespace Furlong.Game.Channel;

/// <summary>
/// A list of callbacks run together. Callbacks put there by the scene stay for good; those added by
/// code can be removed all at once, which is how the host bridge keeps only the latest waiting callback.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Action> _fromScene = new();
    private readonly List<Action> _added = new();

    /// <summary>Callbacks added by code and not removed since.</summary>
    public int ListenerCount => _added.Count;

    /// <summary>A callback that belongs to the scene: <see cref="RemoveAllListeners"/> leaves it in place.</summary>
    public void AddSceneCallback(Action callback) => _fromScene.Add(callback);

    public void AddListener(Action callback) => _added.Add(callback);

    /// <summary>Removes every callback added by code; the scene's own stay.</summary>
    public void RemoveAllListeners() => _added.Clear();

    /// <summary>Runs the scene's callbacks, then the added ones, each once, in order.</summary>
    public void Invoke()
    {
        int total = _fromScene.Count + _added.Count;
        if (total == 0) return;
        // A callback may open the next video and so replace the list while it runs: run a snapshot.
        var snapshot = new Action[total];
        _fromScene.CopyTo(snapshot, 0);
        _added.CopyTo(snapshot, _fromScene.Count);
        foreach (var callback in snapshot) callback();
    }
}

/// <summary>Holds the callback of one <c>openVideo</c> or <c>pay</c> request; the list holds this, not the caller's callback.</summary>
public sealed class CallbackClosure
{
#pragma warning disable IDE1006
    public readonly Action call;
#pragma warning restore IDE1006

    public CallbackClosure(Action callback) => call = callback;

    public void Run() => call();
}
