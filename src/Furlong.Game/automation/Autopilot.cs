using System.Numerics;
using Furlong.Engine;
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
        if (RecordShelf.Demo(engine)) a.Object.AddComponent<DemoExit>().pilot = a;
        return a;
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
