using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Race;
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
        var texts = SceneTexts.For(engine);

        var camera = engine.CreateObject("Help Camera").AddComponent<Camera>();
        camera.Background = Page;

        var title = AddText(engine, "Title", texts.Text("help.title"), 0.5f, 0.12f, new Rect(-600, -35, 1200, 70), 56, Accent, bold: true);
        SceneTexts.Follow(title, "help.title");
        var body = AddText(engine, "Body", texts.Text("help.body"), 0.5f, 0.36f, new Rect(-600, -120, 1200, 240), 30, Ink);
        SceneTexts.Follow(body, "help.body");
        for (int i = 0; i < MoreKeys.Length; i++)
            SceneTexts.Follow(AddText(engine, "More" + (i + 1), texts.Text(MoreKeys[i]), 0.5f, 0.62f + i * 0.08f, new Rect(-600, -25, 1200, 50), 26, Ink), MoreKeys[i]);
        SceneTexts.Follow(AddText(engine, "Hint", texts.Text("help.hint"), 0.5f, 0.92f, new Rect(-600, -25, 1200, 50), 24, Accent), "help.hint");
        engine.CreateObject("HelpState").AddComponent<Channel.ChangeState>().Num = ScreenState;

        engine.CreateObject("Help").AddComponent<help>();

        var backObject = engine.CreateObject("Back");
        var music = backObject.AddComponent<SoundSource>();
        music.Loop = true;
        var button = backObject.AddComponent<back>();
        button.style.Background = new Picture("back button") { Icon = PictureIcon.Back, Fill = new Colour(0.1f, 0.1f, 0.12f, 0.75f) };
    }

    private static ScreenText AddText(Furlong.Engine.Engine engine, string name, string text, float x, float y, Rect inset, float size, Colour colour, bool bold = false)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        var t = o.AddComponent<ScreenText>();
        t.Text = text;
        t.FontSize = size;
        t.Colour = colour;
        t.Bold = bold;
        t.Inset = inset;
        return t;
    }
}
