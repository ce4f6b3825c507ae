namespace Furlong.Engine;

/// <summary>
/// Tells the player when saving fails: a warning notice the first time a kind of failure happens,
/// again only when the kind changes (a failing save every few seconds does not flood the screen),
/// and a notice when saving works again. The words come from the caller, in the player's language.
/// </summary>
public sealed class SaveNotices
{
    private readonly Toasts _toasts;
    private readonly Func<SaveFailureKind, string> _failedText;
    private readonly Func<string> _recoveredText;

    public SaveNotices(FileStore store, Toasts toasts, Func<SaveFailureKind, string> failedText, Func<string> recoveredText)
    {
        _toasts = toasts;
        _failedText = failedText;
        _recoveredText = recoveredText;
        store.SaveFailed += OnFailed;
        store.Saved += OnSaved;
    }

    /// <summary>The kind of failure last told, or null while saving works.</summary>
    public SaveFailureKind? Shown { get; private set; }

    private void OnFailed(SaveFailure failure)
    {
        if (Shown == failure.Kind) return;
        Shown = failure.Kind;
        _toasts.Show(_failedText(failure.Kind), seconds: 6f, kind: ToastKind.Warning);
    }

    private void OnSaved()
    {
        if (Shown is null) return;
        Shown = null;
        _toasts.Show(_recoveredText());
    }
}
