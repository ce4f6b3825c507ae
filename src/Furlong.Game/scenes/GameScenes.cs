using Furlong.Engine;
using Furlong.Game.Channel;

namespace Furlong.Game.Scenes;

/// <summary>
/// The build list: every scene of the game under its name, in build order. The first entry is the scene
/// the game opens on. The desktop host and the tests register the game through this one call.
/// </summary>
public static class GameScenes
{
    public static void Register(Furlong.Engine.Engine engine)
    {
        GameResources.Install(engine);
        // Each subsystem adds its scenes here, one line per scene, in build order.
        engine.Scenes.Register(HelpScene.Name, HelpScene.Build);
    }
}
