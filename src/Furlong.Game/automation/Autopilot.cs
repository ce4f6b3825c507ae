using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.Records;

namespace Furlong.Game.Automation;

/// <summary>
/// The computer rides the player's horse: the race pilot stages the run and jump presses for the
/// next frame and steers. The object is the first of its scene, so its physics step sets the tilt
/// before the player's horse reads it, whatever the keyboard left there.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public const string ObjectName = "Autopilot";

    public ITrackPath? path;
    public float lane = -4f;

    private RacePilot? _pilot;

    public RacePilot? Pilot => _pilot;

    /// <summary>Adds the autopilot to the scene being built when this run asks for one (command line or demo race).</summary>
    public static Autopilot? AddIfWanted(Furlong.Engine.Engine engine, ITrackPath path, float lane)
    {
        if (!RecordShelf.Autopilot(engine)) return null;
        var a = engine.CreateObject(ObjectName).AddComponent<Autopilot>();
        a.path = path;
        a.lane = lane;
        if (RecordShelf.Demo(engine))
        {
            a.Object.AddComponent<DemoExit>().pilot = a;
            AddDemoCaption(engine);
        }
        return a;
    }

    public const string DemoCaptionName = "DemoCaption";

    // A player who walks up to the screen must see that the race is the computer's and how to get in.
    private static void AddDemoCaption(Furlong.Engine.Engine engine)
    {
        var obj = engine.CreateObject(DemoCaptionName);
        obj.Transform.Position = new Vector3(0.5f, 0.8f, 0);
        var caption = obj.AddComponent<ScreenText>();
        caption.Inset = new Rect(-300, -24, 600, 48);
        caption.FontSize = 34;
        caption.Bold = true;
        caption.Colour = new Colour(1f, 0.92f, 0.55f);
        caption.Text = LocalizationManager.For(engine).GetText("demo.caption");
        obj.AddComponent<LocalizationText>().key = "demo.caption";
    }

    protected override void OnFrame()
    {
        _pilot ??= new RacePilot(Engine, lane, path, RacePilot.RiderNamed(SeasonSession.Of(Engine).Rider));
        _pilot.BeforeFrame();
    }

    protected override void OnPhysicsStep()
    {
        if (_pilot is not null && _pilot.Racing) Input.Acceleration = new Vector3(_pilot.Tilt, 0, 0);
    }
}
