using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The race's on-screen controls and displays: five health pictures, the jump and run buttons
/// (large, in the bottom corners), the camera button and the result object (hidden until the
/// player's race is over; the results panel goes under it).
/// </summary>
public sealed class RaceHud
{
    /// <summary>Object names the desktop host and the tests press by.</summary>
    public const string JumpButtonName = ControlNames.Jump, RunButtonName = ControlNames.Run, CameraButtonName = ControlNames.Camera;
    public const string ResultName = "result";
    public const string HealthNamePrefix = "Health";

    /// <summary>Left edge of the first heart, as a fraction of the screen width.</summary>
    public const float HealthLeft = 0.12f;

    public required SceneObject Root { get; init; }
    public required ScreenPicture[] Health { get; init; }
    public required ScreenPicture Jump { get; init; }
    public required ScreenPicture Run { get; init; }
    public required ScreenPicture Camera { get; init; }
    public required SceneObject Result { get; init; }

    /// <summary>The buttons in the order the player's horse expects them: jump, then run.</summary>
    public ScreenPicture[] Buttons => new[] { Jump, Run };

    internal static RaceHud Create(Furlong.Engine.Engine engine)
    {
        var root = engine.CreateObject("Hud");
        var texts = SceneTexts.For(engine); // the labels are drawn on the pictures, so they are chosen here
        var health = new ScreenPicture[5];
        var heart = new Picture("health")
        {
            Icon = PictureIcon.Heart, IconColour = new Colour(0.9f, 0.15f, 0.2f),
            Fill = new Colour(1, 1, 1, 0.25f), Border = Colour.Clear, BorderWidth = 0, CornerRadius = 0.5f, Width = 56, Height = 56,
        };
        // The hearts run along the top from just right of the pause button, which takes the top-left
        // corner (0.02 to 0.10 of the screen width).
        for (int i = 0; i < health.Length; i++)
            health[i] = Picture(engine, root, HealthNamePrefix + (i + 1), heart, HealthLeft, 0, new Rect(i * 62, 20, 56, 56));

        var jump = Picture(engine, root, JumpButtonName, new Picture("jump")
        {
            Icon = PictureIcon.Jump, Label = texts.Text("race.button.jump"), Fill = new Colour(0.15f, 0.35f, 0.75f, 0.8f), CornerRadius = 0.5f, Width = 210, Height = 210,
        }, 0, 1, new Rect(36, -246, 210, 210));
        var run = Picture(engine, root, RunButtonName, new Picture("run")
        {
            Icon = PictureIcon.Run, Label = texts.Text("race.button.run"), Fill = new Colour(0.8f, 0.3f, 0.1f, 0.8f), CornerRadius = 0.5f, Width = 210, Height = 210,
        }, 1, 1, new Rect(-246, -246, 210, 210));
        var camera = Picture(engine, root, CameraButtonName, new Picture("camera")
        {
            Icon = PictureIcon.Camera, Label = texts.Text("race.button.camera"), Fill = new Colour(0.2f, 0.2f, 0.25f, 0.7f), CornerRadius = 0.3f, Width = 84, Height = 84,
        }, 0.5f, 0, new Rect(150, 16, 84, 84));

        var result = engine.CreateObject(ResultName);
        return new RaceHud { Root = root, Health = health, Jump = jump, Run = run, Camera = camera, Result = result };
    }

    private static ScreenPicture Picture(Furlong.Engine.Engine engine, SceneObject parent, string name, Picture picture, float x, float y, Rect inset)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        var p = obj.AddComponent<ScreenPicture>();
        p.Picture = picture;
        p.Inset = inset;
        return p;
    }
}
