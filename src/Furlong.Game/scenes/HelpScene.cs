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

    private static readonly (string Chinese, string English)[] Lines =
    [
        ("按住奔跑键（W 或 ↑）加速，最快速度由难度决定；松开后马会慢慢停下。",
         "Hold run (W or Up) to gallop up to your difficulty's top speed; let go and the horse slows to a stand."),
        ("点击跳跃键（空格）跳过障碍；倾斜设备或按 A/D、←/→ 转向。",
         "Tap jump (Space) to clear obstacles; tilt, or use A/D or Left/Right, to steer."),
        ("每次撞到障碍失去一颗心，撞五次马就会倒下。",
         "Every obstacle you hit costs a heart; five hits and your horse is out."),
        ("普通赛和跨栏赛：跑完选定的圈数，按进度排出八匹马的名次。",
         "Races and hurdles: ride the laps you chose; the eight horses are ranked by how far they got."),
        ("计时赛：50 秒内跑完一圈得铜星，更快得银星和金星。",
         "Time trial: one lap under 50 s earns bronze, faster times silver and gold."),
        ("比赛中按左上角的暂停键（Esc 或 P）可继续、重来或返回主菜单。",
         "Pause (Esc or P, top-left button) to resume, restart or go back to the menu."),
    ];

    public static void Build(Furlong.Engine.Engine engine)
    {
        var store = engine.Store;

        var camera = engine.CreateObject("Help Camera").AddComponent<Camera>();
        camera.Background = Page;

        AddText(engine, "Title", Bilingual.Pick(store, "玩法说明", "How to play"), 0.5f, 0.14f, 56, Accent, bold: true);
        for (int i = 0; i < Lines.Length; i++)
        {
            var (zh, en) = Lines[i];
            AddText(engine, "Line" + (i + 1), Bilingual.Pick(store, zh, en), 0.5f, 0.28f + i * 0.1f, 28, Ink);
        }
        AddText(engine, "Hint", Bilingual.Pick(store, "点击任意位置返回", "Press anywhere to go back"), 0.5f, 0.92f, 24, Accent);

        engine.CreateObject("Help").AddComponent<help>();

        var backObject = engine.CreateObject("Back");
        var music = backObject.AddComponent<SoundSource>();
        music.Loop = true;
        var button = backObject.AddComponent<back>();
        button.style.Background = new Picture("back button") { Icon = PictureIcon.Back, Fill = new Colour(0.1f, 0.1f, 0.12f, 0.75f) };
    }

    private static void AddText(Furlong.Engine.Engine engine, string name, string text, float x, float y, float size, Colour colour, bool bold = false)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        var t = o.AddComponent<ScreenText>();
        t.Text = text;
        t.FontSize = size;
        t.Colour = colour;
        t.Bold = bold;
        t.Inset = new Rect(-600, -30, 1200, 60);
    }
}
