using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The lap chooser: the number of laps in the middle, a fewer and a more arrow either side.
/// <see cref="AddTo"/> puts it on any screen (the horse shop); the scene "lapchooser" shows it on its
/// own, with a race button that goes on to the race of the chosen race type.
/// </summary>
public static class LapChooserScene
{
    public const string FewerName = "LapsFewer", MoreName = "LapsMore", RaceName = "LapsRace";

    /// <summary>Adds the chooser's pictures, centred at a viewport point; the default lap count shows first.</summary>
    public static lapchange AddTo(Furlong.Engine.Engine engine, Vector2 centre, SceneObject? parent = null)
    {
        var root = engine.CreateObject("LapChooser", parent);
        var texts = SceneTexts.For(engine);
        var pictures = new ScreenPicture[lapchange.PictureCount];
        for (int k = 0; k < lapchange.LapChoices.Count; k++)
        {
            int laps = lapchange.LapChoices[k];
            pictures[k] = Picture(engine, root, "Laps" + laps, centre, new Rect(-90, -60, 180, 120), new Picture("laps " + laps)
            {
                Label = laps == 1 ? texts.Text("laps.value.1") : laps + " " + texts.Text("laps.value.n"), Fill = new Colour(0.1f, 0.3f, 0.15f, 0.85f), Width = 180, Height = 120,
            });
            pictures[k].Object.SetActive(laps == RaceLaps.Default);
        }
        pictures[lapchange.FewerSlot] = Picture(engine, root, FewerName, centre, new Rect(-210, -50, 100, 100), new Picture("fewer laps")
        {
            Icon = PictureIcon.ArrowLeft, CornerRadius = 0.5f, Width = 100, Height = 100,
        });
        pictures[lapchange.MoreSlot] = Picture(engine, root, MoreName, centre, new Rect(110, -50, 100, 100), new Picture("more laps")
        {
            Icon = PictureIcon.ArrowRight, CornerRadius = 0.5f, Width = 100, Height = 100,
        });
        var chooser = root.AddComponent<lapchange>();
        chooser.lapgui = pictures;
        return chooser;
    }

    /// <summary>The chooser on a screen of its own, and a button on to the race.</summary>
    public static void Build(Furlong.Engine.Engine engine)
    {
        FrontendKit.Backdrop(engine, new Colour(0.16f, 0.35f, 0.2f));
        FrontendKit.Text(engine, "LapsTitle", null, 0.5f, 0.22f, "laps.title", 64, Colour.White, width: 400, height: 80, bold: true);
        AddTo(engine, new Vector2(0.5f, 0.48f));
        var go = Picture(engine, null, RaceName, new Vector2(0.5f, 0.78f), new Rect(-130, -50, 260, 100), new Picture("race")
        {
            Icon = PictureIcon.Flag, Label = SceneTexts.For(engine).Text("frontend.shop.race"), Fill = new Colour(0.8f, 0.3f, 0.1f, 0.9f), Width = 260, Height = 100,
        });
        go.Object.AddComponent<GoToRace>().button = go;
    }

    private static ScreenPicture Picture(Furlong.Engine.Engine engine, SceneObject? parent, string name, Vector2 at, Rect inset, Picture picture)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.Position = new Vector3(at.X, at.Y, 0);
        var p = obj.AddComponent<ScreenPicture>();
        p.Picture = picture;
        p.Inset = inset;
        return p;
    }
}

/// <summary>On a press, loads the race scene of the stored race type on the stored course (the ordinary race when none is stored).</summary>
public sealed class GoToRace : Behaviour
{
    public ScreenPicture? button;

    protected override void OnBeforeFirstFrame() => Frontend.Pressables.Mark(button);

    protected override void OnFrame()
    {
        if (button is null || !Input.PointerWentDown || !button.HitTest(Input.PointerPosition)) return;
        Scenes.Load(Content.CourseRaces.SceneFor(Store, StoreKeys.Type.Read(Store)) ?? SceneNames.Normal);
    }
}
