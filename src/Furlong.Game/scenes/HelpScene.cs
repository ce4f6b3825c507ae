using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Rules;

namespace Furlong.Game.Scenes;

/// <summary>
/// The help page: how to ride, what the modes and medals mean, and the keys. Any press returns to
/// the main menu; the back button in the corner says so visibly.
/// </summary>
public static class HelpScene
{

    private static readonly Colour Page = new(0.12f, 0.28f, 0.18f);
    private static readonly Colour Ink = new(1f, 0.97f, 0.88f);
    private static readonly Colour Accent = new(1f, 0.82f, 0.3f);

    /// <summary>The screen state the help page reports to the host while it shows.</summary>
    public const int ScreenState = 4;

    // Below the ride lines: the modes, the medals, the pause menu and the season, then how to leave.
    private static readonly string[] MoreKeys = { "help.more.1", "help.more.2", "help.more.3", "help.more.4" };

    /// <summary>Names of the control lines, "Control" + the control's name ("Controlrun", "Controlsteer"...).</summary>
    public const string ControlLinePrefix = "Control";

    /// <summary>
    /// One line per control in force on this machine (its keys and pad buttons, as the host reports them)
    /// and one for the mouse; with no controls reported, the touch controls of a phone.
    /// </summary>
    private static void AddControls(Furlong.Engine.Engine engine)
    {
        var controls = engine.Machine.Controls;
        if (controls.Count == 0)
        {
            FrontendKit.Text(engine, ControlLinePrefix + "touch", null, 0.5f, 0.45f, "help.control.touch", 28, Accent, width: 1200, height: 50);
            return;
        }
        var strings = Channel.LocalizationManager.For(engine);
        float y = 0.34f, step = Math.Min(0.06f, 0.3f / controls.Count);
        foreach (var control in controls)
        {
            // The line is put together once here: the language does not change while the help page shows.
            FrontendKit.PlainText(engine, ControlLinePrefix + control.Action, null, 0.5f, y, ControlLine(strings, control), 28, Accent, width: 1200, height: 44);
            y += step;
        }
        FrontendKit.Text(engine, ControlLinePrefix + "mouse", null, 0.5f, y + 0.01f, "help.control.mouse", 24, Ink, width: 1200, height: 44);
    }

    /// <summary>"Run: W, Up    pad: RightTrigger, X" in the player's language.</summary>
    public static string ControlLine(Channel.LocalizationManager strings, ControlHint control)
    {
        var name = strings.GetText("help.control." + control.Action);
        var pad = control.Pad == ControlHint.LeftStick ? strings.GetText("help.control.stick") : new Frontend.PadNames().Shown(strings, control.Pad);
        return pad.Length == 0
            ? Channel.StringTable.Fill(strings.GetText("help.control.line.nopad"), name, control.Keys)
            : Channel.StringTable.Fill(strings.GetText("help.control.line"), name, control.Keys, pad);
    }

    public static void Build(Furlong.Engine.Engine engine)
    {
        Channel.GameResources.Install(engine);

        FrontendKit.Backdrop(engine, Page);

        FrontendKit.Text(engine, "Title", null, 0.5f, 0.1f, "help.title", 52, Accent, width: 1200, height: 70, bold: true);
        FrontendKit.Text(engine, "Body", null, 0.5f, 0.22f, "help.body", 28, Ink, width: 1200, height: 100);
        AddControls(engine);
        for (int i = 0; i < MoreKeys.Length; i++)
            FrontendKit.Text(engine, "More" + (i + 1), null, 0.5f, 0.71f + i * 0.05f, MoreKeys[i], 24, Ink, width: 1200, height: 36);
        FrontendKit.Text(engine, "Hint", null, 0.5f, 0.93f, "help.hint", 24, Accent, width: 1200, height: 50);
        engine.CreateObject("HelpState").AddComponent<Channel.ChangeState>().Num = ScreenState;

        engine.CreateObject("Help").AddComponent<help>();

        var backObject = engine.CreateObject("Back");
        var music = backObject.AddComponent<SoundSource>();
        music.Clip = SoundIds.MenuMusic; // the screen's own sound, which the back button starts
        music.Loop = true;
        var button = backObject.AddComponent<back>();
        button.style.Background = new Picture("back button") { Icon = PictureIcon.Back, Fill = new Colour(0.1f, 0.1f, 0.12f, 0.75f) };
    }
}
