using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Content;
using Furlong.Game.Rules;

namespace Furlong.Game.Scenes;

/// <summary>
/// The help page: how to ride, what the modes and medals mean, and the keys. Any press returns to
/// the main menu; the back button in the corner says so visibly.
/// </summary>
public static class HelpScene
{
    public const string Name = "help";

    private static readonly Colour Page = new(0.12f, 0.28f, 0.18f);
    private static readonly Colour Ink = new(1f, 0.97f, 0.88f);
    private static readonly Colour Accent = new(1f, 0.82f, 0.3f);

    /// <summary>The screen state the help page reports to the host while it shows.</summary>
    public const int ScreenState = 4;

    // Below the ride lines: the modes, the medals and the pause menu, then how to leave.
    private static readonly string[] MoreKeys = { "help.more.1", "help.more.2", "help.more.3" };

    public static void Build(Furlong.Engine.Engine engine)
    {
        Channel.GameResources.Install(engine);

        FrontendKit.Backdrop(engine, Page);

        FrontendKit.Text(engine, "Title", null, 0.5f, 0.12f, "help.title", 56, Accent, width: 1200, height: 70, bold: true);
        FrontendKit.Text(engine, "Body", null, 0.5f, 0.36f, "help.body", 30, Ink, width: 1200, height: 240);
        for (int i = 0; i < MoreKeys.Length; i++)
            FrontendKit.Text(engine, "More" + (i + 1), null, 0.5f, 0.62f + i * 0.08f, MoreKeys[i], 26, Ink, width: 1200, height: 50);
        FrontendKit.Text(engine, "Hint", null, 0.5f, 0.92f, "help.hint", 24, Accent, width: 1200, height: 50);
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
