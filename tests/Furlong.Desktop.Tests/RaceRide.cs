using Furlong.Game.Race;
using Furlong.Game.State;

namespace Furlong.Desktop.Tests;

/// <summary>A headless race on the oval played through the desktop's input mapping, 60 frames a second.</summary>
internal sealed class RaceRide
{
    private const float Frame = 1f / 60f;

    public readonly GameEngine Engine;
    public readonly DeviceState Device = new();
    public readonly InputMapper Mapper;

    public RaceRide()
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, 3);
        StoreKeys.TopSpeed.Write(store, StoreKeys.EasySpeed); // the fastest of the difficulties
        Engine = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1280, 720), GameScenes = true }).Start(SceneNames.Normal).Engine;
        Mapper = new InputMapper(Engine, ControlBindings.Defaults);
    }

    public move Horse => Engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy);
    public float Heading => MathUtil.YawOf(Horse.Transform.Forward);

    public void Seconds(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
        {
            Mapper.Stage(Device, Frame);
            Engine.Step(Frame);
        }
    }

    public void Hold(KeyCode key, bool held) => Device.Keys[(int)key] = held;

    /// <summary>From the countdown to full gallop down the home straight.</summary>
    public void GallopAway()
    {
        Seconds(5.1f);
        Hold(KeyCode.W, true);
        Seconds(2f);
    }
}
