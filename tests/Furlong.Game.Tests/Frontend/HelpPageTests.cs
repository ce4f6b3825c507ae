/*
 * Builds the help scene for a given language and list of control hints, then compares the lines on
 * screen. HelpWith puts both in place before the scene starts and runs two frames; Line picks one
 * control's line by object name, while AllTexts collects the shown text.
 */
namespace Furlong.Game.Tests.Frontend;

/// <summary>The help page tells the controls that are in force on this machine.</summary>
public class HelpPageTests
{
    private static GameEngine HelpWith(string language, IReadOnlyList<ControlHint> controls)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        var game = new GameFixture(new GameFixtureOptions { Store = store, PrepareEngine = e => e.Machine.Controls = controls, GameScenes = true }).Start(SceneNames.Help);
        var engine = game.Engine;
        game.Host.Step(2);
        return engine;
    }

    /// <summary>
    /// A missing object or text component gives "(no line)", so a lost line fails as a readable
    /// mismatch instead of a null error.
    /// </summary>
    private static string Line(GameEngine engine, string control) =>
        engine.FindObject(HelpScene.ControlLinePrefix + control)?.GetComponent<ScreenText>()?.Text ?? "(no line)";

    private static IEnumerable<string> AllTexts(GameEngine engine) =>
        engine.ScreenElements.OfType<ScreenText>().Where(t => t.IsShown).Select(t => t.Text);

    [Theory]
    [InlineData("en", "Run: K, Up    pad: RightTrigger, X", "Steer: A, Left / D, Right    pad: left stick", "Camera: C")]
    [InlineData("zh", "奔跑：K, Up      手柄：右扳机、X", "转向：A, Left / D, Right      手柄：左摇杆", "视角：C")]
    public void The_page_lists_the_keys_and_pad_buttons_in_force(string language, string run, string steer, string camera)
    {
        // The camera hint has an empty pad string, so its expected line ends after the key:
        // "Camera: C".
        var engine = HelpWith(language, new ControlHint[]
        {
            new("run", "K, Up", "RightTrigger, X"), new("jump", "Space", "A"), new("steer", "A, Left / D, Right", "LeftStick"),
            new("camera", "C", ""), new("pause", "Esc, P", "Start"),
        });
        Assert.Equal(run, Line(engine, "run"));
        Assert.Equal(steer, Line(engine, "steer"));
        Assert.Equal(camera, Line(engine, "camera"));
        // No hint is named "mouse", so the page adds this line itself.
        Assert.NotEqual("(no line)", Line(engine, "mouse"));
        // A desktop has no device to tilt.
        Assert.DoesNotContain(AllTexts(engine), t => t.Contains("tilt", StringComparison.OrdinalIgnoreCase) || t.Contains("倾斜", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_reported_controls_the_page_tells_the_touch_controls()
    {
        var engine = HelpWith("en", Array.Empty<ControlHint>());
        // With no hints there is no "run" line at all, not an empty one.
        Assert.Null(engine.FindObject(HelpScene.ControlLinePrefix + "run"));
        Assert.Contains(AllTexts(engine), t => t.Contains("tilt the device", StringComparison.Ordinal));
    }
}
