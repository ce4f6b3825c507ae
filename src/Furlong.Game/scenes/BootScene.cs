using Furlong.Game.Frontend;

namespace Furlong.Game.Scenes;

/// <summary>The first scene of the build: a dark screen for the one frame before the health notice.</summary>
public static class BootScene
{
    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Backdrop(e, FrontendLook.Night);
        FrontendKit.Bridge(e);
    }
}
