using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Frontend;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// "Load", the title: the game's name first, then a loading bar, then the main panel with the play
/// button, the way to the numbered levels, the music switch, the channel buttons and the unlock packs.
/// </summary>
public static class TitleScene
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The title's language switch.</summary>
    public const string LanguageButtonName = "LanguageButton";

    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Backdrop(e, FrontendLook.Night);
        FrontendKit.Bridge(e);

        // The first screen: the name of the game over a turf-green band.
        FrontendKit.Picture(e, "TitleBand", null, 0.5f, 0.36f, FrontendLook.Backing("title-band", 4000, 300, FrontendLook.Turf));
        FrontendKit.Picture(e, "TitleHorse", null, 0.5f, 0.2f, FrontendLook.Round("title-horse", PictureIcon.Horse, FrontendLook.Red, 130));
        FrontendKit.Text(e, "TitleName", null, 0.5f, 0.37f, "game.title", 110, FrontendLook.Gold, width: 1200, height: 140, bold: true);
        FrontendKit.Text(e, "TitleTagline", null, 0.5f, 0.48f, "game.subtitle", 34, FrontendLook.Cream, width: 1200);

        var loading = BuildLoadingPanel(e, out var bar);
        var main = BuildMainPanel(e);
        bar.makesWayFor = main;

        var title = e.CreateObject("Title").AddComponent<LoadScene>();
        title.LoadingPanel = loading;
        title.Main = main;
        e.FindObjectIncludingInactive("PlayButton")!.GetComponent<UiButton>()!.AddListener(title.ClickPlay);
        title.Object.AddComponent<Frontend.AttractMode>();
    }

    private static SceneObject BuildLoadingPanel(Furlong.Engine.Engine e, out LoadingBar bar)
    {
        var panel = e.CreateObject("LoadingPanel");
        var at = new Vector2(0.5f, 0.76f);
        FrontendKit.Label(e, "LoadingText", panel, at, new Vector2(0, -50), "load.loading", 32, FrontendLook.Cream);
        FrontendKit.Image(e, "LoadingTrack", panel, at, Vector2.Zero, FrontendLook.Backing("loading-track", 620, 34, FrontendLook.Slate));
        var fill = FrontendKit.Image(e, "LoadingFill", panel, at, new Vector2(-300, 0), new Picture("loading-fill")
        {
            Fill = FrontendLook.Gold, BorderWidth = 0, CornerRadius = 0.5f, Width = 600, Height = 22,
        });
        fill.Pivot = new Vector2(0, 0.5f);
        fill.Size = new Vector2(0, 22);
        bar = panel.AddComponent<LoadingBar>();
        bar.fill = fill;
        bar.fullWidth = 600;
        bar.fillSeconds = LoadScene.OpeningSeconds;
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildMainPanel(Furlong.Engine.Engine e)
    {
        var main = e.CreateObject("MainPanel");

        FrontendKit.Button(e, "PlayButton", main, new Vector2(0.5f, 0.66f), Vector2.Zero,
            FrontendLook.Button("play", FrontendLook.Red, PictureIcon.None, "", 380, 120), "load.play", null, fontSize: 52);
        FrontendKit.Button(e, "LevelsButton", main, new Vector2(0.5f, 0.815f), Vector2.Zero,
            FrontendLook.Button("levels", FrontendLook.Blue, PictureIcon.None, "", 300, 76), "frontend.levels", () => e.Scenes.Load(SceneNames.LevelSelect), fontSize: 32);

        // Settings sits left of the language switch in the top right corner.
        FrontendKit.Button(e, "SettingsButton", main, new Vector2(1f, 0f), new Vector2(-320, 50),
            FrontendLook.Button("settings-link", FrontendLook.Slate, PictureIcon.None, "", 200, 64), "settings.short", () => SettingsVisit.Open(e), fontSize: 28);

        // The music switch, top left.
        ChannelObjects.AddMusicSwitch(e, new Vector2(0, 0), new Vector2(56, 56), main);

        // The language switch, top right, on every channel; the choice is kept for the next start.
        FrontendKit.Button(e, LanguageButtonName, main, new Vector2(1, 0), new Vector2(-110, 50),
            FrontendLook.Button("language", FrontendLook.Slate, PictureIcon.None, "", 180, 64), "channel.lang", () => LanguageChoice.Toggle(e), fontSize: 28);

        BuildChannelButtons(e, main);
        // The packs are rewarded videos: only a host can play them.
        if (Constant.HostPresentFor(e)) BuildPacks(e, main);
        main.SetActive(false);
        return main;
    }

    private static void BuildChannelButtons(Furlong.Engine.Engine e, SceneObject main)
    {
        // One row along the bottom edge; each button shows itself only where its channel wants it,
        // and the row closes up around the ones that show.
        var kinds = new[] { BTN.YINSI, BTN.overseas, BTN.AGE, BTN.AgeBt, BTN.KEFU, BTN.MOREGAME, BTN.LANG, BTN.REWARD, BTN.ORDER, BTN.Clean, BTN.EXIT };
        // The age notices tell what a host reports; without one there is no age to tell.
        if (!Constant.HostPresentFor(e)) kinds = kinds.Where(k => k is not (BTN.AGE or BTN.AgeBt)).ToArray();
        var row = e.CreateObject("ChannelButtons", main);
        var buttons = new SceneObject?[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
            buttons[i] = ChannelObjects.AddChannelButton(e, kinds[i], new Vector2(0.5f, 0.93f), Vector2.Zero, row).Object;
        // Customer service and rating have no page of their own on the host: its tip tells the player where to go.
        TipOnClick(e, buttons[Array.IndexOf(kinds, BTN.KEFU)]!, "channel.service.tip");
        TipOnClick(e, buttons[Array.IndexOf(kinds, BTN.overseas)]!, "channel.overseas.tip");
        // Clearing the saved data shows nothing by itself; the tip confirms it.
        TipOnClick(e, buttons[Array.IndexOf(kinds, BTN.Clean)]!, "channel.clean.tip");
        var layout = row.AddComponent<ButtonRow>();
        layout.buttons = buttons;
        layout.anchor = new Vector2(0.5f, 0.93f);
    }

    private static void TipOnClick(Furlong.Engine.Engine e, SceneObject button, string key) =>
        button.GetComponent<UiButton>()!.AddListener(() => Constant.instance?.showTip(LocalizationManager.For(e).GetText(key)));

    private static void BuildPacks(Furlong.Engine.Engine e, SceneObject main)
    {
        var packs = e.CreateObject("UnlockPacks", main);
        var modes = e.CreateObject("ModePack", packs);
        var difficulties = e.CreateObject("DifficultyPack", packs);
        var modeButton = FrontendKit.Picture(e, "ModePackButton", modes, 0.86f, 0.36f,
            FrontendLook.Button("pack-modes", FrontendLook.Plum, PictureIcon.Gift, "", 260, 130), "mode.unlock.pack");
        var difficultyButton = FrontendKit.Picture(e, "DifficultyPackButton", difficulties, 0.86f, 0.58f,
            FrontendLook.Button("pack-difficulties", FrontendLook.Plum, PictureIcon.Gift, "", 260, 130), "difficulty.unlock.pack");
        var props = packs.AddComponent<RewardProps>();
        props.PropsBt = new ScreenPicture?[] { modeButton, difficultyButton };
        props.Props = new SceneObject?[] { modes, difficulties };
    }
}
