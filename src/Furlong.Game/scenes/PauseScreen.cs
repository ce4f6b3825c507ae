using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The look of the open pause menu: the race dimmed behind it, a "Paused" heading and a label under
/// each of its four buttons. The menu itself (<see cref="pause"/>) keeps its buttons and rules; this
/// only follows whether it is open.
/// </summary>
public sealed class PauseScreen : Behaviour
{
    public pause? menu;
    public SceneObject? dim;
    public SceneObject? heading;
    public GuiStyle labelStyle = new() { Name = "pause-label", FontSize = 18, Bold = true, TextColour = Colour.White, Alignment = TextAnchor.UpperCentre };

    /// <summary>Labels of the pause, resume, restart and home buttons, in the table's language when the race was built.</summary>
    public string[] labels = Array.Empty<string>();

    private static readonly float[] ButtonTops = { 0.02f, 0.12f, 0.22f, 0.32f };
    private bool _shown;

    protected override void OnCreated() => Show(false);

    protected override void OnFrame()
    {
        // The settings opened from the pause cover the whole menu, its labels and heading too.
        bool open = menu is { paused: true, IsActiveAndEnabled: true, SettingsOpen: false };
        if (open != _shown) Show(open);
    }

    protected override void OnGui()
    {
        if (!_shown) return;
        float w = Screen.Width;
        for (int i = 0; i < ButtonTops.Length && i < labels.Length; i++)
        {
            var button = PauseButtons.Square(w, 0.02f, ButtonTops[i]);
            Gui.Label(new Rect(button.X - 0.01f * w, button.Y + button.Height, button.Width + 0.02f * w, 0.02f * w), labels[i], labelStyle);
        }
    }

    private void Show(bool open)
    {
        _shown = open;
        dim?.SetActive(open);
        heading?.SetActive(open);
    }

    /// <summary>Adds the dimming, the heading and the labels to a race's pause menu.</summary>
    internal static PauseScreen AddTo(Furlong.Engine.Engine engine, pause menu)
    {
        var texts = SceneTexts.For(engine);
        var screen = menu.Object.AddComponent<PauseScreen>();
        screen.menu = menu;
        // From a season race the home button goes back to the season's screens, not the main menu.
        var home = SceneNames.HomeFrom(engine.Scenes.BuildingName) == SceneNames.Season ? "pause.season" : "pause.home";
        screen.labels = new[] { texts.Text("race.pause"), texts.Text("pause.resume"), texts.Text("pause.restart"), texts.Text(home) };

        screen.dim = ScreenCover.Add(engine, "PauseDim", menu.Object, "pause dim", new Colour(0.02f, 0.03f, 0.05f, 0.55f)).Object;

        var heading = engine.CreateObject("PauseHeading", menu.Object);
        heading.Transform.Position = new Vector3(0.5f, 0.3f, 0);
        var title = heading.AddComponent<ScreenText>();
        title.Inset = new Rect(-300, -50, 600, 100);
        title.FontSize = 72;
        title.Bold = true;
        title.Colour = new Colour(1f, 0.85f, 0.3f);
        title.Text = texts.Text("pause.title");
        screen.heading = heading;
        return screen;
    }
}
