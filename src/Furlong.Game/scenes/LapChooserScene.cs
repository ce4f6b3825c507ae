using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Frontend;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The lap chooser: a plate with its title, the number of laps in the middle, a fewer and a more arrow
/// either side. <see cref="AddTo"/> puts it on any screen (the horse shop); the scene "lapchooser" shows
/// it on its own, with a race button that goes on to the race of the chosen race type.
/// </summary>
public static class LapChooserScene
{
    public const string FewerName = "LapsFewer", MoreName = "LapsMore", RaceName = "LapsRace";

    /// <summary>Adds the chooser centred at a viewport point; the default lap count shows first.</summary>
    public static lapchange AddTo(Furlong.Engine.Engine e, Vector2 centre)
    {
        var chooser = e.CreateObject("LapChooser").AddComponent<lapchange>();
        var pictures = new ScreenPicture[lapchange.PictureCount];
        FrontendKit.Picture(e, "LapPlate", null, centre.X, centre.Y, FrontendLook.Backing("lap-plate", 380, 110), null);
        FrontendKit.Text(e, "LapTitle", null, centre.X, centre.Y - 0.06f, "laps.title", 26, FrontendLook.Gold, width: 200);
        for (int k = 0; k < lapchange.LapChoices.Count; k++)
        {
            int laps = lapchange.LapChoices[k];
            pictures[k] = FrontendKit.Picture(e, "Laps" + laps, null, centre.X, centre.Y + 0.025f, new Picture("laps-" + laps)
            {
                Fill = Colour.Clear, BorderWidth = 0, Label = laps.ToString(System.Globalization.CultureInfo.InvariantCulture),
                LabelColour = FrontendLook.Cream, Width = 120, Height = 84,
            });
            // The default number of laps until the player picks another.
            pictures[k].Object.SetActive(laps == RaceLaps.Default);
        }
        pictures[lapchange.FewerSlot] = FrontendKit.Picture(e, FewerName, null, centre.X - 0.1f, centre.Y + 0.01f, FrontendLook.Round("laps-fewer", PictureIcon.ArrowLeft, FrontendLook.Turf, 70));
        pictures[lapchange.MoreSlot] = FrontendKit.Picture(e, MoreName, null, centre.X + 0.1f, centre.Y + 0.01f, FrontendLook.Round("laps-more", PictureIcon.ArrowRight, FrontendLook.Turf, 70));
        chooser.lapgui = pictures;
        return chooser;
    }

    /// <summary>The chooser on a screen of its own, and a button on to the race.</summary>
    public static void Build(Furlong.Engine.Engine engine)
    {
        FrontendKit.Backdrop(engine, FrontendLook.Night);
        AddTo(engine, new Vector2(0.5f, 0.45f));
        var go = FrontendKit.Picture(engine, RaceName, null, 0.5f, 0.72f, FrontendLook.Button("laps-race", FrontendLook.Red, PictureIcon.Flag, "", 260, 100), "frontend.shop.race");
        go.Object.AddComponent<GoToRace>().button = go;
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
