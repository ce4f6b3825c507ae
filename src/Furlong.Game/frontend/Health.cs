using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// The start-up health notice. Whatever scene the build opens on, the start-up hook sends the game to
/// "health"; there the notice shows for three seconds (or not at all on the channels that must not show
/// it) before the title scene opens. The language is settled here at every start: from the channel with a
/// host, and without one from the system on a first start and from the player's choice after that.
/// </summary>
public sealed class Health : Behaviour
{
    /// <summary>The notice itself: a panel with its text.</summary>
    public SceneObject? health;

    public const float NoticeSeconds = 3f;

    /// <summary>The application-load hook: runs once, after the build's first scene has loaded.</summary>
    public static void Initialize(Furlong.Engine.Engine engine)
    {
        if (engine.Scenes.ActiveName != SceneNames.Health) engine.Scenes.Load(SceneNames.Health);
    }

    protected override void OnBeforeFirstFrame()
    {
        // The channel is asked afresh for every comparison: the host may answer differently each time.
        if (Channel() == "none" || Channel() == "overseas" || Channel() == "hwedu")
        {
            health?.SetActive(false);
            DownHealth();
        }
        else
        {
            health?.SetActive(true);
            Invoke(nameof(DownHealth), NoticeSeconds);
        }
        LanguageChoice.SettleAtStart(Engine);
    }

    /// <summary>Leaves the notice for the title scene.</summary>
    public void DownHealth() => Scenes.Load(SceneNames.Load);

    // Without a bridge in the scene the game behaves as on the default store channel.
    private static string Channel() => Constant.instance?.getChannel() ?? "xiaomi";
}
