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

    // What the table's help text leaves out: the modes, the medals and the pause menu.
    private static readonly (string Chinese, string English)[] MoreLines =
    [
        ("普通赛和跨栏赛：跑完选定的圈数，按进度排出八匹马的名次。",
         "Races and hurdles: ride the laps you chose; the eight horses are ranked by how far they got."),
        ("计时赛：50 秒内跑完一圈得铜星，更快得银星和金星。",
         "Time trial: one lap under 50 s earns bronze, faster times silver and gold."),
        ("比赛中按左上角的暂停键（Esc 或 P）可继续、重来或返回主菜单。",
         "Pause (Esc or P, top-left button) to resume, restart or go back to the menu."),
    ];

    public static void Build(Furlong.Engine.Engine engine)
    {
        var texts = SceneTexts.For(engine);

        var camera = engine.CreateObject("Help Camera").AddComponent<Camera>();
        camera.Background = Page;

        var title = AddText(engine, "Title", texts.Text("help.title"), 0.5f, 0.12f, new Rect(-600, -35, 1200, 70), 56, Accent, bold: true);
        SceneTexts.Follow(title, "help.title");
        var body = AddText(engine, "Body", texts.Text("help.body"), 0.5f, 0.36f, new Rect(-600, -120, 1200, 240), 30, Ink);
        SceneTexts.Follow(body, "help.body");
        for (int i = 0; i < MoreLines.Length; i++)
        {
            var (zh, en) = MoreLines[i];
            AddText(engine, "More" + (i + 1), texts.Pick(zh, en), 0.5f, 0.62f + i * 0.08f, new Rect(-600, -25, 1200, 50), 26, Ink);
        }
        AddText(engine, "Hint", texts.Pick("点击任意位置返回", "Press anywhere to go back"), 0.5f, 0.92f, new Rect(-600, -25, 1200, 50), 24, Accent);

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
