using Furlong.Engine;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Automation;

/// <summary>
/// Ends the demo race: any key, click, touch or pad button (the pilot's own presses aside) returns to
/// the title at once, and so does the race's end after the results have shown for a while.
/// </summary>
public sealed class DemoExit : Behaviour
{
    /// <summary>How long the demo's results stay up before the title comes back.</summary>
    public const float ResultsSeconds = 6f;

    public Autopilot? pilot;

    private float _shown;
    private bool _leaving;

    protected override void OnFrame()
    {
        if (_leaving) return;
        if (Pressed())
        {
            Leave("a key or a press");
            return;
        }
        if (pilot?.Pilot is { Finished: true } && (_shown += Time.RealDeltaTime) > ResultsSeconds) Leave("the demo race is over");
    }

    private bool Pressed()
    {
        if (Input.AnyKeyDown || Input.PointerWentDown) return true;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && !RacePilot.IsPilotFinger(t.FingerId)) return true;
        }
        return false;
    }

    private void Leave(string why)
    {
        _leaving = true;
        Log.Write($"Attract mode: back to the title ({why})");
        RecordShelf.SetDemo(Engine, false);
        Time.TimeScale = 1;
        Scenes.Load(SceneNames.Load);
    }
}
