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

    /// <summary>True once the opening is over and the title's buttons may show.</summary>
    public bool Loaded { get; private set; }

    private IEnumerator Title()
    {
        // Back from the settings: the player has seen the opening already.
        if (SettingsVisit.TakeReturn(Engine))
        {
            LoadingPanel?.SetActive(false);
            ShowMain();
            yield break;
        }
        // The loading bar shows from the first frame and fills over the whole opening, so the
        // title never stands still as if it had stopped.
        LoadingPanel?.SetActive(true);
        yield return Wait.RealSeconds(OpeningSeconds);
        ShowMain();
    }

    /// <summary>How long the opening lasts, in real seconds, before the title's buttons come.</summary>
    public const float OpeningSeconds = 2 * StepSeconds;

    private void ShowMain()
    {
        Loaded = true;
        // A quit question asked during the opening stays up; its Cancel brings the buttons.
        if (!EscapeBack.Asking(Engine)) Main?.SetActive(true);
        Constant.instance?.changeState(1);
    }

    /// <summary>The play button: on to the main menu.</summary>
    public void ClickPlay() => Scenes.Load(SceneNames.Menu);
}
