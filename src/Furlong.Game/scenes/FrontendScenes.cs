namespace Furlong.Game.Scenes;

/// <summary>Names of the front-end scenes beyond the ones the race code loads.</summary>
public static class FrontendScenes
{
    /// <summary>The scene the build opens on; the start-up hook moves on to "health" at once.</summary>
    public const string Boot = "boot";
    /// <summary>The numbered-level screen.</summary>
    public const string LevelSelect = Race.SceneNames.LevelSelect;
    /// <summary>How many numbered levels there are; level n is the scene named n.</summary>
    public static int LevelCount => LevelScenes.Plans.Length;
}
