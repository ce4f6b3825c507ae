using Furlong.Desktop.Input;
using Furlong.Desktop.Storage;
using Furlong.Engine;
using Furlong.Game.Frontend;

namespace Furlong.Desktop.Settings;

/// <summary>
/// The desktop's side of the settings screen: keeps desktop-settings.json and controls.txt in the data
/// folder, hands the window loop what to apply (volumes, fullscreen, size, the frame-rate counter) and
/// catches the next key or pad button for a rebinding. It knows nothing of the game's rules.
/// </summary>
public sealed class DesktopSettingsHost : ISettingsHost
{
    /// <summary>The window sizes on offer; the first is the default window.</summary>
    public static readonly (int Width, int Height)[] Sizes = { (1280, 720), (960, 540), (1600, 900), (1920, 1080) };
    private static readonly string[] SizeNames = Sizes.Select(s => $"{s.Width} x {s.Height}").ToArray();

    private readonly string _folder;
    private readonly Action<string> _log;
    private readonly bool[] _keysAtStart = new bool[DeviceState.KeySlots];
    private readonly bool[] _padAtStart = new bool[Enum.GetValues<PadButton>().Length];
    private ControlRow[] _rows = Array.Empty<ControlRow>();
    private RebindOutcome? _outcome;

    private readonly Action<string> _notSaved;

    /// <param name="notSaved">Told the name of a file that could not be written, to say so on screen.</param>
    /// <param name="savingHeldBack">Another game uses the data folder: its files are read, never moved or written.</param>
    public DesktopSettingsHost(string folder, ControlBindings bindings, Action<string> log, Action<string>? notSaved = null, bool savingHeldBack = false)
    {
        _folder = folder;
        _log = log;
        _notSaved = notSaved ?? (_ => { });
        SavingHeldBack = savingHeldBack;
        // What a save of these two files cut short by a kill left behind; the other game's saves may be under way.
        if (!savingHeldBack) AtomicFile.RemoveLeftovers(folder, name => name is DesktopSettingsFile.FileName or ControlBindings.FileName);
        Bindings = bindings;
        Values = DesktopSettingsFile.Load(DesktopSettingsFile.PathIn(folder), Sizes.Length, log, savingHeldBack);
        BuildRows();
    }

    public SettingsValues Values { get; private set; }

    /// <summary>Another game uses the data folder: changes hold for this run and nothing is written.</summary>
    public bool SavingHeldBack { get; }
    public IReadOnlyList<string> WindowSizes => SizeNames;
    public ControlBindings Bindings { get; private set; }
    public IReadOnlyList<ControlRow> Controls => _rows;
    public string? Rebinding { get; private set; }

    /// <summary>Set when the window must change (fullscreen or size); the window loop applies it and clears it.</summary>
    public bool WindowChanged { get; set; }

    public void Apply(SettingsValues values)
    {
        var next = values.Checked(Sizes.Length);
        if (next.Fullscreen != Values.Fullscreen || next.WindowSize != Values.WindowSize) WindowChanged = true;
        Values = next;
        if (SavingHeldBack) return;
        if (DesktopSettingsFile.Save(DesktopSettingsFile.PathIn(_folder), next) is { } problem)
        {
            _log($"Window settings not saved: {problem}");
            _notSaved(DesktopSettingsFile.FileName);
        }
    }

    public void BeginRebind(string action)
    {
        if (!ControlEditing.Actions(Bindings).Contains(action, StringComparer.OrdinalIgnoreCase)) return;
        Rebinding = action;
        _waitingForRelease = true;
    }

    public void CancelRebind() => Rebinding = null;

    public RebindOutcome? TakeRebindOutcome()
    {
        var o = _outcome;
        _outcome = null;
        return o;
    }

    public void ResetControls()
    {
        Rebinding = null;
        Bindings = ControlBindings.Defaults;
        Write(ControlEditing.WithoutBindings(ReadFile(), ControlBindings.Defaults));
        BuildRows();
    }

    private bool _waitingForRelease;

    /// <summary>
    /// While a rebinding waits: the first key or pad button pressed after the ones already down binds
    /// (Escape cancels). Returns true when it took this frame's input, which then reaches nothing else.
    /// </summary>
    public bool Capture(DeviceState device)
    {
        if (Rebinding is not { } action) return false;
        if (_waitingForRelease)
        {
            // The press that asked for the rebinding (Enter, Space, pad A, a click) is no answer.
            Array.Copy(device.Keys, _keysAtStart, _keysAtStart.Length);
            Array.Copy(device.PadButtons, _padAtStart, _padAtStart.Length);
            _waitingForRelease = false;
            return true;
        }
        for (int k = 0; k < device.Keys.Length; k++)
        {
            bool down = device.Keys[k];
            bool fresh = down && !_keysAtStart[k];
            _keysAtStart[k] = down;
            if (!fresh) continue;
            var key = (KeyCode)k;
            if (key == KeyCode.Escape) { Rebinding = null; return true; }
            if (key == KeyCode.Delete) continue;
            Finish(action, ControlEditing.KeyName(key), ControlEditing.WithKey(Bindings, action, key, out var clash), clash);
            return true;
        }
        if (device.PadConnected)
            for (int p = 0; p < device.PadButtons.Length; p++)
            {
                bool down = device.PadButtons[p];
                bool fresh = down && !_padAtStart[p];
                _padAtStart[p] = down;
                if (!fresh) continue;
                var button = (PadButton)p;
                if (button == PadButton.B) { Rebinding = null; return true; }
                var changed = ControlEditing.WithPad(Bindings, action, button, out var clash);
                if (changed is null && clash is null) continue; // the stick steers: no pad button for this action
                Finish(action, button.ToString(), changed, clash);
                return true;
            }
        return true;
    }

    private void Finish(string action, string pressed, ControlBindings? changed, string? clash)
    {
        Rebinding = null;
        _outcome = new RebindOutcome(action, pressed, clash);
        if (changed is null) return;
        Bindings = changed;
        Write(ControlEditing.Rewrite(ReadFile(), changed, action));
        BuildRows();
        _log($"Controls: {action} = {string.Join(", ", ControlEditing.KeysOf(changed, action).Select(ControlEditing.KeyName))}");
    }

    // Only the game's own controls are rows: a line of controls.txt naming another control still
    // presses a button of that name where a scene has one, but is nothing the page can describe.
    private static readonly HashSet<string> KnownActions = new(ControlEditing.Actions(ControlBindings.Defaults), StringComparer.OrdinalIgnoreCase);

    private void BuildRows() => _rows = ControlEditing.Actions(Bindings).Where(KnownActions.Contains).Select(a => new ControlRow(a,
        string.Join(", ", ControlEditing.KeysOf(Bindings, a).Select(ControlEditing.KeyName)),
        a is ControlEditing.TiltLeft or ControlEditing.TiltRight ? "LeftStick" : string.Join(", ", ControlEditing.PadOf(Bindings, a)))).ToArray();

    private string ControlsPath => Path.Combine(_folder, ControlBindings.FileName);

    private string? ReadFile()
    {
        try { return DataFile.ReadText(ControlsPath, ControlBindings.LargestFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private void Write(string text)
    {
        if (SavingHeldBack) return;
        try
        {
            AtomicFile.Write(ControlsPath, new System.Text.UTF8Encoding(false).GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"{ControlsPath} not written: {e.Message}");
            _notSaved(ControlBindings.FileName);
        }
    }
}
