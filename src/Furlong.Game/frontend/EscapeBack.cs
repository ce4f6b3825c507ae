using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// Escape (and the pad's B, which the desktop turns into Escape) goes back: it presses the screen's
/// own back button when one shows (an object named "...Back..." that a finger can press, or the GUI
/// back button), so going back by key does exactly what the button does. On the title, where there is
/// nowhere further back, it asks whether to quit. The settings and their dialogs handle Escape themselves.
/// </summary>
public sealed class EscapeBack : Behaviour
{
    public const string ObjectName = "EscapeBack";

    private readonly GuiStyle _shade = new() { Name = "quit.shade", BackgroundColour = new Colour(0, 0, 0, 0.8f) };
    private readonly GuiStyle _question = new() { Name = "quit.question", FontSize = 40, Bold = true, TextColour = FrontendLook.Gold, Alignment = TextAnchor.MiddleCentre };
    private readonly GuiStyle _button = new() { Name = "quit.button", FontSize = 28, Bold = true, TextColour = FrontendLook.Cream, BackgroundColour = FrontendLook.Blue, Alignment = TextAnchor.MiddleCentre };
    private readonly GuiStyle _quit = new() { Name = "quit.yes", FontSize = 28, Bold = true, TextColour = FrontendLook.Cream, BackgroundColour = FrontendLook.Red, Alignment = TextAnchor.MiddleCentre };

    /// <summary>True while the title asks whether to quit.</summary>
    public bool asking;

    /// <summary>Whether the title is asking whether to quit.</summary>
    public static bool Asking(Furlong.Engine.Engine engine)
    {
        foreach (var e in engine.FindAll<EscapeBack>()) if (e.asking) return true;
        return false;
    }

    /// <summary>Adds the one back-key listener of the run, once.</summary>
    public static void Ensure(Furlong.Engine.Engine engine)
    {
        if (engine.FindAll<EscapeBack>(includeInactive: true).Count > 0) return;
        engine.CreateObject(ObjectName).AddComponent<EscapeBack>();
    }

    protected override void OnBeforeFirstFrame() => Object.KeepAcrossSceneLoads();

    protected override void OnFrame()
    {
        // While a reward popup is up, the keyboard and pad reach only its buttons, as a finger does.
        var popup = RewardCover.IsUp() ? RewardController.Instance?.currentCanvas?.Object : null;
        if (!ReferenceEquals(Engine.Focus.Scope, popup)) Engine.Focus.Scope = popup;
        if (asking && Scenes.ActiveName != SceneNames.Load) Close();
        if (!Input.GetKeyDown(KeyCode.Escape) || popup is not null || SettingsPanel.IsOpen(Engine)) return; // a popup is answered on its own buttons
        if (asking) { Close(); return; }
        if (FindBackButton() is { } back) { Engine.Focus.PressAt(back); return; }
        if (Scenes.ActiveName == SceneNames.Load) Ask();
    }

    protected override void OnGui()
    {
        if (!asking) return;
        float k = Screen.UiScale, w = Screen.Width, h = Screen.Height;
        var strings = LocalizationManager.For(Engine);
        Gui.Label(new Rect(0, 0, w, h), "", _shade);
        Gui.Label(new Rect(0, h / 2 - 120 * k, w, 80 * k), strings.GetText("title.quit.question"), _question);
        // Cancel first, so the first press of a keyboard or pad player stays in the game.
        if (Gui.Button(new Rect(w / 2 - 290 * k, h / 2, 260 * k, 70 * k), strings.GetText("title.quit.no"), _button)) Close();
        if (Gui.Button(new Rect(w / 2 + 30 * k, h / 2, 260 * k, 70 * k), strings.GetText("title.quit.yes"), _quit)) Engine.Quit();
    }

    private void Ask()
    {
        asking = true;
        // Only the question's two buttons take the focus while it shows.
        Engine.Focus.Locked = new Rect(0, Screen.Height / 2f - 10, Screen.Width, 120 * Screen.UiScale);
        SetTitleButtons(false);
    }

    private void Close()
    {
        asking = false;
        Engine.Focus.Locked = null;
        SetTitleButtons(true);
    }

    // The title's own buttons step aside while the question shows, so no click goes through to them.
    private void SetTitleButtons(bool shown)
    {
        if (Scenes.ActiveName != SceneNames.Load) return;
        // Before the opening is over there are no buttons to bring back yet.
        if (shown && Engine.FindAll<LoadScene>() is [{ Loaded: false }, ..]) return;
        Engine.FindObjectIncludingInactive("MainPanel")?.SetActive(shown);
    }

    private Rect? FindBackButton()
    {
        var screen = Engine.ScreenElements;
        for (int i = 0; i < screen.Count; i++)
            if (screen[i] is ScreenPicture { Pressable: true } p && p.IsShown && IsBack(p.Object.Name) && OnScreen(p.ScreenRect)) return p.ScreenRect;
        var canvas = Engine.UiElements;
        for (int i = 0; i < canvas.Count; i++)
            if (canvas[i] is UiButton { Interactable: true } b && b.IsShown && IsBack(b.Object.Name) && OnScreen(b.ScreenRect)) return b.ScreenRect;
        if (Gui.Find(ControlNames.Back) is { } gui) return gui.Rect;
        return null;
    }

    private static bool IsBack(string name) => name.Contains("Back", StringComparison.Ordinal) && !name.StartsWith("Backdrop", StringComparison.Ordinal);

    private bool OnScreen(Rect r) => r.Centre.X >= 0 && r.Centre.Y >= 0 && r.Centre.X < Screen.Width && r.Centre.Y < Screen.Height;
}
