using Furlong.Engine;

namespace Furlong.Game.Rules;

/// <summary>
/// Puts the run and jump buttons away while the pause menu is open: the menu's column of buttons runs
/// down the left edge and would otherwise stand over the jump button, and neither can be used while the
/// race stands still. Only what it hid itself is shown again, and only while the pause menu is still in
/// play, so a results panel that took the controls away keeps them away.
/// </summary>
public sealed class PauseHidesControls : Behaviour
{
    public pause? menu;
    public List<SceneObject> controls = new();

    private readonly List<SceneObject> _hidden = new();
    private bool _wasPaused;

    protected override void OnFrame()
    {
        bool paused = menu is { paused: true };
        if (paused == _wasPaused) return;
        _wasPaused = paused;
        if (paused)
        {
            foreach (var c in controls)
                if (c.ActiveSelf) { c.SetActive(false); _hidden.Add(c); }
            return;
        }
        if (menu is { IsActiveAndEnabled: true })
            foreach (var c in _hidden) c.SetActive(true);
        _hidden.Clear();
    }
}
