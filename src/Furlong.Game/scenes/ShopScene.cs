using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Frontend;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// "horseselection", the stable: the shop's horses on a turf stage one at a time with their names,
/// previous and next, the lap chooser, the race button and the way back to the menu.
/// </summary>
public static class ShopScene
{
    public static readonly Vector3 Stage = new(0, 0, 0);

    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Bridge(e);
        BuildStage(e);

        var root = e.CreateObject("Shop");
        var music = root.AddComponent<SoundSource>();
        music.Clip = FrontendSounds.ShopMusic;
        music.Loop = true;
        var shop = root.AddComponent<shophorses>();
        // The horse last ridden is the one on show.
        var horses = ShopHorses.For(e);
        int last = horses.Clamp(StoreKeys.Horse.Read(e.Store));
        shop.horses = new SceneObject?[horses.Count];
        for (int i = 0; i < horses.Count; i++)
        {
            var horse = FrontendHorses.Horse(e, "ShopHorse" + i, i, Content.HorseClips.Idle03);
            horse.Transform.Position = Stage;
            horse.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 120, 0));
            horse.SetActive(i == last);
            shop.horses[i] = horse;
        }

        FrontendKit.Picture(e, "ShopPlate", null, 0.5f, 0.09f, FrontendLook.Backing("shop-plate", 560, 96), null);
        FrontendKit.Text(e, "ShopTitle", null, 0.5f, 0.09f, "shop.choose", 44, FrontendLook.Gold, width: 540, bold: true);
        var nameplate = root.AddComponent<HorseNameplate>();
        nameplate.shop = shop;
        nameplate.label = FrontendKit.Picture(e, "HorseName", null, 0.5f, 0.2f, FrontendLook.Backing("horse-name", 360, 80, FrontendLook.Red), null);
        nameplate.keys = horses.All.Select(h => h.NameKey).ToArray();

        // The season's stats of the horse on show; only season races use them.
        var plate = root.AddComponent<HorseStatsPlate>();
        plate.shop = shop;
        plate.stats = FrontendKit.PlainText(e, "HorseStats", null, 0.5f, 0.285f, "", 24, FrontendLook.Cream, width: 700, height: 36, bold: true);
        // Its explanation on a plate of its own at the left, clear of the course and lap choosers below the horse.
        FrontendKit.Picture(e, "HorseStatsHelpPlate", null, 0.16f, 0.69f, FrontendLook.Backing("stats-help", 390, 130), null);
        plate.help = FrontendKit.PlainText(e, "HorseStatsHelp", null, 0.16f, 0.69f, "", 17, FrontendLook.Cream, width: 370, height: 120);

        shop.shopgui[0] = FrontendKit.Picture(e, "ShopPrevious", null, 0.2f, 0.5f, FrontendLook.Round("previous", PictureIcon.ArrowLeft, FrontendLook.Blue, 120));
        shop.shopgui[1] = FrontendKit.Picture(e, "ShopNext", null, 0.8f, 0.5f, FrontendLook.Round("next", PictureIcon.ArrowRight, FrontendLook.Blue, 120));
        shop.shopgui[2] = nameplate.label;
        shop.shopgui[3] = FrontendKit.Picture(e, "ShopBack", null, 0.1f, 0.88f, FrontendLook.Button("shop-back", FrontendLook.Slate, PictureIcon.Back, "", 200, 90), "shop.back");
        shop.shopgui[4] = FrontendKit.Picture(e, "ShopSelect", null, 0.82f, 0.86f, FrontendLook.Button("shop-select", FrontendLook.Red, PictureIcon.Horse, "", 320, 130), "shop.select");

        // A time trial is always one lap: there is nothing to choose.
        if (StoreKeys.Type.Read(e.Store) != RaceTypes.TimeTrial) LapChooserScene.AddTo(e, new Vector2(0.5f, 0.86f));
        int type = StoreKeys.Type.Read(e.Store);
        if (type is RaceTypes.Ordinary or RaceTypes.Hurdles) BuildCourseChooser(e);
    }

    private static void BuildStage(Furlong.Engine.Engine e)
    {
        var camera = e.CreateObject("ShopCamera").AddComponent<Camera>();
        camera.Background = Palette.Sky;
        camera.FieldOfView = 38;
        camera.Transform.Position = Stage + new Vector3(0, 2.8f, -11.5f);
        camera.Transform.LookAt(Stage + new Vector3(0, 1.9f, 0));

        var ground = new MeshBuilder("shop-ground");
        ground.AddBox(new Vector3(0, -0.05f, 20), new Vector3(120, 0.1f, 80), Palette.Grass);
        ground.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0.12f, 0), 3.2f, 40, Palette.Dirt);
        ground.AddCylinder(new Vector3(0, 0.12f, 0), new Vector3(0, 0.16f, 0), 2.9f, 40, Palette.InfieldStripe);
        for (int i = 0; i < 14; i++)
        {
            float a = MathF.PI * (0.15f + 0.7f * i / 13f);
            var at = new Vector3(MathF.Cos(a) * 9f, 0, MathF.Sin(a) * 9f + 4);
            ground.AddBox(at + new Vector3(0, 0.6f, 0), new Vector3(0.15f, 1.2f, 0.15f), Palette.Rail);
        }
        ground.AddBox(new Vector3(0, 1.2f, 22), new Vector3(80, 2.4f, 2.5f), Colour.FromBytes(44, 96, 48));
        SceneParts.MeshObject(e, "ShopGround", null, ground);
    }

    /// <summary>Object names of the course chooser's arrows and its name.</summary>
    public const string CoursePreviousName = "CoursePrevious", CourseNextName = "CourseNext", CourseLabelName = "CourseName";

    // The course chooser stands on a plate of its own just above the laps.
    private static void BuildCourseChooser(Furlong.Engine.Engine e)
    {
        var chooser = e.CreateObject("CourseChooser").AddComponent<CourseChooser>();
        // Titled like the laps' plate below it, so the player reads what the arrows choose.
        FrontendKit.Picture(e, "CoursePlate", null, 0.5f, 0.7f, FrontendLook.Backing("course-plate", 460, 86), null);
        FrontendKit.Text(e, "CourseTitle", null, 0.5f, 0.662f, "course.title", 22, FrontendLook.Gold, width: 200, height: 30);
        chooser.label = FrontendKit.PlainText(e, CourseLabelName, null, 0.5f, 0.715f, "", 30, FrontendLook.Cream, width: 300, height: 56, bold: true);
        chooser.previous = FrontendKit.Picture(e, CoursePreviousName, null, 0.35f, 0.7f, FrontendLook.Round("course-previous", PictureIcon.ArrowLeft, FrontendLook.Turf, 54));
        chooser.next = FrontendKit.Picture(e, CourseNextName, null, 0.65f, 0.7f, FrontendLook.Round("course-next", PictureIcon.ArrowRight, FrontendLook.Turf, 54));
    }
}
