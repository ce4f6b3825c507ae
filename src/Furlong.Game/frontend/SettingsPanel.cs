using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// The settings: volumes (master, music, effects) as sliders heard at once, fullscreen, window size,
/// language, the frame-rate counter, the controls page (every action with its keys and pad buttons,
/// "press a key" to rebind, reset to defaults), the assists page (each assist with a line saying what
/// it does, kept in the game's store) and, outside a race, "Reset progress" behind a
/// confirmation. Drawn with immediate-mode GUI buttons, so the mouse, the keyboard focus and the pad
/// all reach it the same way. The window applies what it edits through <see cref="ISettingsHost"/>.
/// Escape goes back one page, and from the first page closes the panel.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public enum Page { Main, Controls, ConfirmReset, Assists }

    private const float Width = 780, RowHeight = 48, Gap = 8, VolumeStep = 0.1f;
    private static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => $"{i}%").ToArray();

    /// <summary>Whether "Reset progress" is offered (never over a race).</summary>
    public bool allowReset = true;
    /// <summary>Called when the panel closes from its first page.</summary>
    public Action? onClose;
    public Page page = Page.Main;
    /// <summary>Opened by the reset key over a screen: the answer to the confirmation closes the panel.</summary>
    public bool closeAfterAnswer;

    private readonly GuiStyle _heading = new() { Name = "settings.heading", FontSize = 40, Bold = true, TextColour = FrontendLook.Gold, Alignment = TextAnchor.MiddleCentre };
    private readonly GuiStyle _label = new() { Name = "settings.label", FontSize = 26, TextColour = FrontendLook.Cream, Alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _small = new() { Name = "settings.small", FontSize = 22, TextColour = FrontendLook.Cream, Alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _button = new() { Name = "settings.button", FontSize = 26, Bold = true, TextColour = FrontendLook.Cream, BackgroundColour = FrontendLook.Blue, Alignment = TextAnchor.MiddleCentre };
    private readonly GuiStyle _danger = new() { Name = "settings.danger", FontSize = 26, Bold = true, TextColour = FrontendLook.Cream, BackgroundColour = FrontendLook.Red, Alignment = TextAnchor.MiddleCentre };
    private readonly GuiStyle _panel = new() { Name = "settings.panel", BackgroundColour = FrontendLook.Panel };
    private readonly GuiStyle _track = new() { Name = "settings.track", BackgroundColour = FrontendLook.Slate };
    private readonly GuiStyle _fill = new() { Name = "settings.fill", BackgroundColour = FrontendLook.Gold };
    private readonly GuiStyle _columnHeading = new() { Name = "settings.column", FontSize = 20, Bold = true, TextColour = FrontendLook.Gold, Alignment = TextAnchor.MiddleLeft };
    private readonly PadNames _padNames = new();
    private readonly GuiStyle _message = new() { Name = "settings.message", FontSize = 24, TextColour = FrontendLook.Gold, Alignment = TextAnchor.MiddleCentre };

    private ISettingsHost _host = null!;
    private int _dragging = -1;
    private string _controlsMessage = "";
    // The table key of each action's name, made once per action rather than on every drawn frame.
    private readonly Dictionary<string, string> _actionKeys = new();

    public static bool IsOpen(Furlong.Engine.Engine engine)
    {
        foreach (var p in engine.FindAll<SettingsPanel>()) if (p.enabled) return true;
        return false;
    }

    /// <summary>Opens the panel over the current screen (the paused race), without the progress reset.</summary>
    public static SettingsPanel OpenOver(Furlong.Engine.Engine engine, Action? onClose)
    {
        var panel = engine.CreateObject("SettingsPanel").AddComponent<SettingsPanel>();
        panel.allowReset = false;
        panel.onClose = () => { engine.Destroy(panel.Object); onClose?.Invoke(); };
        return panel;
    }

    protected override void OnCreated() => _host = SettingsHost.For(Engine);

    protected override void OnFrame()
    {
        if (_host.TakeRebindOutcome() is { } outcome) _controlsMessage = Describe(outcome);
        if (_host.Rebinding is null && Input.GetKeyDown(KeyCode.Escape)) Back();
    }

    /// <summary>One page back; from the first page the panel closes.</summary>
    public void Back()
    {
        if (page == Page.Main) { onClose?.Invoke(); return; }
        if (page == Page.Controls) _host.CancelRebind();
        page = Page.Main;
    }

    protected override void OnGui()
    {
        float k = Screen.UiScale;
        float x = Screen.Width / 2f - Width / 2f * k;
        Gui.Label(new Rect(0, 0, Screen.Width, Screen.Height), "", _panel);
        switch (page)
        {
            case Page.Main: MainPage(x, k); break;
            case Page.Controls: ControlsPage(x, k); break;
            case Page.ConfirmReset: ConfirmPage(x, k); break;
            case Page.Assists: AssistsPage(x, k); break;
        }
    }

    private void MainPage(float x, float k)
    {
        float y = 24 * k;
        Gui.Label(Row(x, ref y, k, 1.2f), T("settings.title"), _heading);
        var v = _host.Values;
        float master = Slider(0, x, ref y, k, "settings.master", v.MasterVolume);
        float music = Slider(1, x, ref y, k, "settings.music", v.MusicVolume);
        float effects = Slider(2, x, ref y, k, "settings.effects", v.EffectsVolume);
        if (master != v.MasterVolume || music != v.MusicVolume || effects != v.EffectsVolume)
            _host.Apply(v with { MasterVolume = master, MusicVolume = music, EffectsVolume = effects });

        if (Choice(x, ref y, k, "settings.fullscreen", OnOff(v.Fullscreen))) _host.Apply(v with { Fullscreen = !v.Fullscreen });
        var sizes = _host.WindowSizes;
        if (sizes.Count > 0 && Choice(x, ref y, k, "settings.window", sizes[Math.Clamp(v.WindowSize, 0, sizes.Count - 1)]))
            _host.Apply(v with { WindowSize = (v.WindowSize + 1) % sizes.Count, Fullscreen = false });
        if (Choice(x, ref y, k, "settings.language", T("settings.language.name"))) LanguageChoice.Toggle(Engine);
        if (Choice(x, ref y, k, "settings.fps", OnOff(v.ShowFrameRate))) _host.Apply(v with { ShowFrameRate = !v.ShowFrameRate });
        // The time trial's ghost lives with the records, beside the game's store.
        var records = RecordShelf.For(Engine);
        if (Choice(x, ref y, k, "settings.ghost", OnOff(records.GhostOn)))
        {
            records.GhostOn = !records.GhostOn;
            // Said, never swallowed: the switch holds for this run only.
            if (records.LastSaveFailed) HostNotices.SettingsNotSaved(Engine, RecordBook.FileName);
        }
        if (Choice(x, ref y, k, "settings.controls", T("settings.open"))) { page = Page.Controls; _controlsMessage = ""; }
        if (allowReset && Choice(x, ref y, k, "settings.reset", T("settings.reset.button"), _danger)) page = Page.ConfirmReset;
        y += Gap * k;
        if (Gui.Button(Centred(x, y, k, 260, -150), T("settings.back"), _button)) Back();
        if (Gui.Button(Centred(x, y, k, 260, 150), T("settings.assists"), _button)) page = Page.Assists;
    }

    // ---- the assists page: one row each, its name, one line saying what it does, and its choice ----

    private const float AssistRowHeight = 54, AssistGap = 4;
    private static readonly string[] SpeedNames = AssistSettings.Speeds.Select(p => $"{p} %").ToArray();
    private readonly GuiStyle _help = new() { Name = "settings.help", FontSize = 16, TextColour = FrontendLook.Cream, Alignment = TextAnchor.MiddleLeft };

    private void AssistsPage(float x, float k)
    {
        float y = 16 * k;
        Gui.Label(Row(x, ref y, k), T("assists.title"), _heading);
        var assists = Assists.For(Engine);
        var a = assists.Stored;
        var next = a;
        if (AssistRow(x, ref y, k, "assists.run", "assists.run.help", T(a.ToggleRun ? "assists.run.toggle" : "assists.run.hold"))) next = a with { ToggleRun = !a.ToggleRun };
        if (AssistRow(x, ref y, k, "assists.auto_run", "assists.auto_run.help", OnOff(a.AutoRun))) next = a with { AutoRun = !a.AutoRun };
        if (AssistRow(x, ref y, k, "assists.jump", "assists.jump.help", OnOff(a.JumpAssist))) next = a with { JumpAssist = !a.JumpAssist };
        if (AssistRow(x, ref y, k, "assists.steer", "assists.steer.help", OnOff(a.SteerAssist))) next = a with { SteerAssist = !a.SteerAssist };
        int speed = Math.Max(0, Array.IndexOf(AssistSettings.Speeds, a.GameSpeed));
        if (AssistRow(x, ref y, k, "assists.speed", "assists.speed.help", SpeedNames[speed])) next = a with { GameSpeed = AssistSettings.Speeds[(speed + 1) % AssistSettings.Speeds.Length] };
        if (AssistRow(x, ref y, k, "assists.cues", "assists.cues.help", OnOff(a.Cues))) next = a with { Cues = !a.Cues };
        if (AssistRow(x, ref y, k, "assists.motion", "assists.motion.help", OnOff(a.ReduceMotion))) next = a with { ReduceMotion = !a.ReduceMotion };
        if (AssistRow(x, ref y, k, "assists.text", "assists.text.help", T(a.LargeText ? "assists.text.large" : "assists.text.normal"))) next = a with { LargeText = !a.LargeText };
        if (AssistRow(x, ref y, k, "assists.colour", "assists.colour.help", OnOff(a.ColourShapes))) next = a with { ColourShapes = !a.ColourShapes };
        if (next != a) assists.Store(next);
        y += Gap * k;
        if (Gui.Button(Centred(x, y, k, 260), T("settings.back"), _button)) Back();
        // Over a race the horse keeps what it started with; say so rather than seem to ignore the press.
        if (!allowReset) Gui.Label(new Rect(x, y + RowHeight * k, Width * k, 26 * k), T("assists.next_race"), _help);
    }

    /// <summary>An assist's row: its name above the line that explains it, and a button with its choice; true when pressed.</summary>
    private bool AssistRow(float x, ref float y, float k, string key, string helpKey, string shown)
    {
        var r = new Rect(x, y, Width * k, AssistRowHeight * k);
        y += (AssistRowHeight + AssistGap) * k;
        Gui.Label(new Rect(r.X, r.Y, 530 * k, 30 * k), T(key), _label);
        Gui.Label(new Rect(r.X, r.Y + 30 * k, 560 * k, 22 * k), T(helpKey), _help);
        return Gui.Button(new Rect(r.Right - 200 * k, r.Y + 5 * k, 200 * k, r.Height - 10 * k), shown, _button);
    }

    private void ControlsPage(float x, float k)
    {
        float y = 20 * k;
        Gui.Label(Row(x, ref y, k, 1.1f), T("settings.controls"), _heading);
        var rows = _host.Controls;
        string? waiting = _host.Rebinding;
        if (rows.Count > 0)
        {
            // Which column is the keyboard's and which the pad's: "Jump: Space | A" is not read as A jumping.
            var h = Row(x, ref y, k, 0.6f);
            Gui.Label(new Rect(h.X + 190 * k, h.Y, 210 * k, h.Height), T("settings.controls.keys"), _columnHeading);
            Gui.Label(new Rect(h.X + 400 * k, h.Y, 220 * k, h.Height), T("settings.controls.pad"), _columnHeading);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var r = Row(x, ref y, k, 0.9f);
            Gui.Label(new Rect(r.X, r.Y, 190 * k, r.Height), T(ActionKey(rows[i].Action)), _label);
            Gui.Label(new Rect(r.X + 190 * k, r.Y, 210 * k, r.Height), rows[i].Keys, _small);
            Gui.Label(new Rect(r.X + 400 * k, r.Y, 220 * k, r.Height), _padNames.Shown(Strings, rows[i].PadButtons), _small);
            bool isWaiting = waiting == rows[i].Action;
            if (Gui.Button(new Rect(r.Right - 150 * k, r.Y + 3 * k, 150 * k, r.Height - 6 * k), isWaiting ? "…" : T("settings.change"), _button))
            {
                _host.BeginRebind(rows[i].Action);
                _controlsMessage = T("settings.press_key");
            }
        }
        if (rows.Count == 0) Gui.Label(Row(x, ref y, k), T("settings.controls.none"), _message);
        Gui.Label(Row(x, ref y, k), waiting is not null ? T("settings.press_key") : _controlsMessage, _message);
        if (Gui.Button(Centred(x, y, k, 300, -170), T("settings.controls.defaults"), _button)) { _host.ResetControls(); _controlsMessage = T("settings.controls.restored"); }
        if (Gui.Button(Centred(x, y, k, 300, 170), T("settings.back"), _button)) Back();
    }

    private void ConfirmPage(float x, float k)
    {
        float y = Screen.Height / 2f - 150 * k;
        Gui.Label(Row(x, ref y, k, 1.2f), T("settings.reset"), _heading);
        Gui.Label(Row(x, ref y, k, 1.6f), T("settings.reset.question"), _message);
        y += Gap * k;
        // Cancel comes first, on the left, so the first press of a keyboard or pad player is the harmless one.
        if (Gui.Button(Centred(x, y, k, 260, -150), T("settings.reset.no"), _button)) page = Page.Main;
        if (Gui.Button(Centred(x, y, k, 260, 150), T("settings.reset.yes"), _danger))
        {
            ProgressReset.Confirm(Engine);
            page = Page.Main;
        }
        if (page == Page.Main && closeAfterAnswer) onClose?.Invoke();
    }

    /// <summary>A volume row: "-" and "+" buttons and a bar the mouse can click or drag. Returns the new value.</summary>
    private float Slider(int id, float x, ref float y, float k, string key, float value)
    {
        var r = Row(x, ref y, k);
        Gui.Label(new Rect(r.X, r.Y, 260 * k, r.Height), T(key), _label);
        var minus = new Rect(r.X + 270 * k, r.Y + 4 * k, 56 * k, r.Height - 8 * k);
        var bar = new Rect(minus.Right + 12 * k, r.Y + r.Height / 2 - 9 * k, 300 * k, 18 * k);
        var plus = new Rect(bar.Right + 12 * k, minus.Y, minus.Width, minus.Height);
        if (Gui.Button(minus, "-", _button)) value = Step(value, -VolumeStep);
        Gui.Label(bar, "", _track);
        Gui.Label(new Rect(bar.X, bar.Y, bar.Width * Math.Clamp(value, 0, 1), bar.Height), "", _fill);
        if (Gui.Button(plus, "+", _button)) value = Step(value, VolumeStep);
        Gui.Label(new Rect(plus.Right + 12 * k, r.Y, 90 * k, r.Height), Percent[(int)MathF.Round(Math.Clamp(value, 0, 1) * 100)], _label);

        var grab = new Rect(bar.X - 6 * k, r.Y, bar.Width + 12 * k, r.Height);
        if (Input.PointerWentDown && grab.Contains(Input.PointerPosition)) _dragging = id;
        if (!Input.PointerHeld && !Input.PointerWentDown) { if (_dragging == id) _dragging = -1; }
        if (_dragging == id) value = Math.Clamp((Input.PointerPosition.X - bar.X) / bar.Width, 0, 1);
        return value;
    }

    private static float Step(float value, float by) => Math.Clamp(MathF.Round((value + by) * 10) / 10, 0, 1);

    /// <summary>A row with its name on the left and a button showing the current choice; true when pressed.</summary>
    private bool Choice(float x, ref float y, float k, string key, string shown, GuiStyle? style = null)
    {
        var r = Row(x, ref y, k);
        Gui.Label(new Rect(r.X, r.Y, 360 * k, r.Height), T(key), _label);
        return Gui.Button(new Rect(r.X + 400 * k, r.Y + 3 * k, 300 * k, r.Height - 6 * k), shown, style ?? _button);
    }

    private static Rect Row(float x, ref float y, float k, float rows = 1)
    {
        var r = new Rect(x, y, Width * k, RowHeight * rows * k);
        y += (RowHeight * rows + Gap) * k;
        return r;
    }

    private static Rect Centred(float x, float y, float k, float width, float shift = 0) =>
        new(x + (Width / 2 + shift - width / 2) * k, y, width * k, (RowHeight - 4) * k);

    private string Describe(RebindOutcome outcome) => outcome.ClashesWith is { } other
        ? Channel.StringTable.Fill(T("settings.clash"), outcome.Key, T(ActionKey(other)))
        : Channel.StringTable.Fill(T("settings.bound"), T(ActionKey(outcome.Action)), outcome.Key);

    private string ActionKey(string action)
    {
        if (!_actionKeys.TryGetValue(action, out var key)) _actionKeys[action] = key = "controls." + action;
        return key;
    }
    private string OnOff(bool on) => T(on ? "settings.on" : "settings.off");
    // The page is drawn every frame while it shows: the engine's strings are looked up once.
    private LocalizationManager Strings => _strings ??= LocalizationManager.For(Engine);
    private LocalizationManager? _strings;

    private string T(string key) => Strings.GetText(key);
}
