namespace Furlong.Game.State;

/// <summary>
/// Names of the race's on-screen controls. The HUD gives its buttons these object names and the pause
/// menu draws its buttons in looks of these style names; the desktop host presses them by these names
/// and the computer rider finds them by them.
/// </summary>
public static class ControlNames
{
    /// <summary>Object names of the HUD's buttons.</summary>
    public const string Jump = "JumpButton", Run = "RunButton", Camera = "CameraButton";

    /// <summary>The season race's push button.</summary>
    public const string Push = "PushButton";

    /// <summary>The pause button: the name of its look, and of the object that runs the pause menu.</summary>
    public const string Pause = "pause";

    /// <summary>Looks of the pause menu's buttons.</summary>
    public const string Resume = "resume", Restart = "restart", Home = "home", Back = "back", Settings = "settings";
}
