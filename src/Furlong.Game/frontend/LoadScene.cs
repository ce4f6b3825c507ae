using System.Collections;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// The title scene: the first screen, then the loading panel, then the main panel with the play button.
/// The waits are in real seconds so the title runs the same whatever the time scale was left at.
/// </summary>
public sealed class LoadScene : Behaviour
{
    public SceneObject? LoadingPanel;
    public SceneObject? Main;

    public const float StepSeconds = 2.5f;

    protected override void OnBeforeFirstFrame() => StartRoutine(Title());

    private IEnumerator Title()
    {
        // Back from the settings: the player has seen the opening already.
        if (SettingsVisit.TakeReturn(Engine))
        {
            Main?.SetActive(true);
            Constant.instance?.changeState(1);
            yield break;
        }
        yield return Wait.RealSeconds(StepSeconds);
        LoadingPanel?.SetActive(true);
        yield return Wait.RealSeconds(StepSeconds);
        Main?.SetActive(true);
        Constant.instance?.changeState(1);
    }

    /// <summary>The play button: on to the main menu.</summary>
    public void ClickPlay() => Scenes.Load(SceneNames.Menu);
}
