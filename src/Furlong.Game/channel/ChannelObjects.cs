using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>
/// Builds the channel layer's objects for the scene builders: the host bridge every scene needs, the
/// host's message receiver and the reward popups (once per run: they survive scene loads), channel
/// buttons, and the music switch.
/// </summary>
public static class ChannelObjects
{
    /// <summary>The object the host addresses its messages to ("RewardSuccess", "buySuccess", "budan").</summary>
    public const string RewardNodeName = "RewardNode";
    public const string BridgeName = "Constant";
    public const string RewardControllerName = "RewardController";
    public const string VideoPanelName = "VideoRewardPanel";
    public const string DoublePanelName = "DoubleRewardPanel";

    private static readonly Picture PanelPicture = new("reward.panel")
    {
        Fill = new Colour(0.10f, 0.14f, 0.22f, 0.95f), Border = new Colour(1f, 0.82f, 0.30f), BorderWidth = 0.015f, CornerRadius = 0.08f,
        Width = 520, Height = 420,
    };
    // The gift sits small between the title and the text, clear of both, so the offer stays readable.
    private static readonly Picture GiftPicture = new("reward.gift")
    {
        Fill = Colour.Clear, BorderWidth = 0, Icon = PictureIcon.Gift, IconColour = new Colour(1f, 0.82f, 0.30f), Width = 110, Height = 110,
    };
    // The blue and the gold rim of the front end's own buttons, so the host's buttons sit among them as one set.
    private static readonly Picture ButtonPicture = new("channel.button")
    {
        Fill = Colour.FromBytes(40, 96, 176), Border = Colour.FromBytes(240, 196, 64), BorderWidth = 0.05f, CornerRadius = 0.25f, Width = 220, Height = 64,
    };
    private static readonly Picture ClosePicture = new("reward.close")
    {
        Fill = new Colour(0.75f, 0.20f, 0.20f, 0.95f), Icon = PictureIcon.Close, CornerRadius = 0.5f, Width = 56, Height = 56,
    };
    private static readonly Picture MusicOnPicture = new("music.on") { Icon = PictureIcon.MusicOn, CornerRadius = 0.5f, Width = 64, Height = 64 };
    private static readonly Picture MusicOffPicture = new("music.off") { Icon = PictureIcon.MusicOff, CornerRadius = 0.5f, Width = 64, Height = 64 };

    /// <summary>
    /// Adds the host bridge to the scene being built, and the message receiver and reward popups when this
    /// run has none yet. Call it first in a scene builder, so the bridge is there before anything asks.
    /// The bridge talks to the host only when one stands behind the engine; otherwise it answers itself.
    /// </summary>
    public static Constant AddServices(Furlong.Engine.Engine engine)
    {
        GameResources.Install(engine);
        var bridge = engine.CreateObject(BridgeName).AddComponent<Constant>();
        bridge.isTest = !engine.Host.IsAndroid;
        if (engine.FindAll<RewardNode>(includeInactive: true).Count == 0)
            engine.CreateObject(RewardNodeName).AddComponent<RewardNode>();
        if (engine.FindAll<RewardController>(includeInactive: true).Count == 0) AddRewardPopups(engine);
        return bridge;
    }

    /// <summary>The reward controller with its portrait and landscape canvases, each with a reward panel and a double-reward panel.</summary>
    public static RewardController AddRewardPopups(Furlong.Engine.Engine engine)
    {
        var root = engine.CreateObject(RewardControllerName);
        var controller = root.AddComponent<RewardController>();
        controller.isPortrait = engine.Screen.IsPortrait;
        AddCanvas(engine, root, RewardController.PortraitCanvasName, portrait: true);
        AddCanvas(engine, root, RewardController.LandscapeCanvasName, portrait: false);
        return controller;
    }

    private static void AddCanvas(Furlong.Engine.Engine engine, SceneObject root, string name, bool portrait)
    {
        var canvasObject = engine.CreateObject(name, root);
        var canvas = canvasObject.AddComponent<RewardCanvas>();
        var container = engine.CreateObject(RewardCanvas.ContainerName, canvasObject);
        var shade = container.AddComponent<UiImage>();
        shade.Picture = new Picture("reward.shade") { Fill = new Colour(0, 0, 0, 0.55f), BorderWidth = 0, CornerRadius = 0 };
        shade.Size = new Vector2(4000, 4000);
        float wide = portrait ? 0.9f : 1f;
        canvas.rewardPanels = new[]
        {
            AddPanel(engine, canvas, container, VideoPanelName, state: 1, "reward.body", wide, withDouble: false),
            AddPanel(engine, canvas, container, DoublePanelName, state: 2, "reward.double.body", wide, withDouble: true),
        };
    }

    private static SceneObject AddPanel(Furlong.Engine.Engine engine, RewardCanvas canvas, SceneObject container, string name, int state, string bodyKey, float wide, bool withDouble)
    {
        var panel = engine.CreateObject(name, container);
        var settings = panel.AddComponent<RewardPanel>();
        settings.panelState = state;
        var background = panel.AddComponent<UiImage>();
        background.Picture = PanelPicture;
        background.Size = new Vector2(520 * wide, 420);

        AddLabel(engine, panel, "Title", "reward.title", new Vector2(0, -150), 36);
        var gift = engine.CreateObject("Gift", panel).AddComponent<UiImage>();
        gift.Picture = GiftPicture;
        gift.Size = new Vector2(110, 110);
        gift.Offset = new Vector2(0, -60);
        AddLabel(engine, panel, "Body", bodyKey, new Vector2(0, 40), 26);
        if (withDouble)
        {
            AddButton(engine, panel, "GetRewardBtn", "reward.get", new Vector2(-120, 140), () => canvas.OnGetRewardBtnClick(panel));
            AddButton(engine, panel, "DoubleRewardBtn", "reward.double", new Vector2(120, 140), () => canvas.OnDoubleRewardBtnClick(panel));
        }
        else AddButton(engine, panel, "GetRewardBtn", "reward.get", new Vector2(0, 140), () => canvas.OnGetRewardBtnClick(panel));

        var close = engine.CreateObject(RewardPanel.CloseButtonName, panel);
        var closeImage = close.AddComponent<UiImage>();
        closeImage.Picture = ClosePicture;
        closeImage.Size = new Vector2(56, 56);
        closeImage.Offset = new Vector2(235 * wide, -185);
        var closeButton = close.AddComponent<UiButton>();
        closeButton.Size = closeImage.Size;
        closeButton.Offset = closeImage.Offset;
        closeButton.AddListener(() => canvas.OnCloseBtnClick(panel));
        return panel;
    }

    /// <summary>
    /// A channel button of the given kind, its click bound to the matching handler. Its label follows the
    /// language; an age-notice button gets the "img" and "Text" children it needs. It shows or hides itself
    /// before its first frame by the channel's rules.
    /// </summary>
    public static ButtonMgr AddChannelButton(Furlong.Engine.Engine engine, BTN kind, Vector2 anchor, Vector2 offset, SceneObject? parent = null, string? labelKey = null)
    {
        var obj = engine.CreateObject("Btn_" + kind, parent);
        var image = obj.AddComponent<UiImage>();
        image.Picture = kind is BTN.AgeBt ? GameResources.AgePicture("8") : ButtonPicture;
        image.Anchor = anchor;
        image.Offset = offset;
        image.Size = kind is BTN.AgeBt ? new Vector2(64, 76) : new Vector2(220, 64);
        var button = obj.AddComponent<UiButton>();
        button.Anchor = anchor;
        button.Offset = offset;
        button.Size = image.Size;
        var manager = obj.AddComponent<ButtonMgr>();
        manager.name = kind;
        if (manager.HandlerFor(kind) is { } handler) button.AddListener(handler);

        if (kind == BTN.AGE)
        {
            var img = engine.CreateObject("img", obj);
            var badge = img.AddComponent<UiImage>();
            badge.Picture = GameResources.AgePicture("8");
            badge.Anchor = anchor;
            badge.Offset = offset;
            badge.Size = new Vector2(54, 64);
            image.Picture = null;
            AddLabel(engine, obj, "Text", labelKey ?? "channel.age.text", Vector2.Zero, 22, anchor, offset, image.Size.X - LabelPadding);
        }
        else if (kind != BTN.AgeBt) AddLabel(engine, obj, "Label", labelKey ?? DefaultLabel(kind), Vector2.Zero, 24, anchor, offset, image.Size.X - LabelPadding);
        return manager;
    }

    /// <summary>The string-table key a channel button of this kind shows unless told otherwise.</summary>
    public static string DefaultLabel(BTN kind) => kind switch
    {
        BTN.REWARD => "channel.reward",
        BTN.ORDER => "channel.order",
        BTN.MOREGAME => "channel.moregame",
        BTN.YINSI => "channel.privacy",
        BTN.KEFU => "channel.service",
        BTN.EXIT => "channel.exit",
        BTN.AGE => "channel.age",
        BTN.LANG => "channel.lang",
        BTN.AgeBt => "channel.agebt",
        BTN.Clean => "channel.clean",
        BTN.overseas => "channel.overseas",
        _ => "",
    };

    /// <summary>The music switch: a music-on picture that switches it off and a music-off picture that switches it on.</summary>
    public static MusicManager AddMusicSwitch(Furlong.Engine.Engine engine, Vector2 anchor, Vector2 offset, SceneObject? parent = null)
    {
        var root = engine.CreateObject("MusicSwitch", parent);
        var manager = root.AddComponent<MusicManager>();
        manager.music_on = AddMusicPicture(engine, root, "music_on", MusicOnPicture, anchor, offset, () => manager.setMusic(0));
        manager.music_off = AddMusicPicture(engine, root, "music_off", MusicOffPicture, anchor, offset, () => manager.setMusic(1));
        return manager;
    }

    private static SceneObject AddMusicPicture(Furlong.Engine.Engine engine, SceneObject root, string name, Picture picture, Vector2 anchor, Vector2 offset, Action click)
    {
        var obj = engine.CreateObject(name, root);
        var image = obj.AddComponent<UiImage>();
        image.Picture = picture;
        image.Anchor = anchor;
        image.Offset = offset;
        image.Size = new Vector2(64, 64);
        var button = obj.AddComponent<UiButton>();
        button.Anchor = anchor;
        button.Offset = offset;
        button.Size = image.Size;
        button.AddListener(click);
        return obj;
    }

    private static void AddButton(Furlong.Engine.Engine engine, SceneObject panel, string name, string key, Vector2 offset, Action click)
    {
        var obj = engine.CreateObject(name, panel);
        var image = obj.AddComponent<UiImage>();
        image.Picture = ButtonPicture;
        image.Offset = offset;
        image.Size = new Vector2(200, 60);
        var button = obj.AddComponent<UiButton>();
        button.Offset = offset;
        button.Size = image.Size;
        button.AddListener(click);
        AddLabel(engine, obj, "Label", key, Vector2.Zero, 26, image.Anchor, offset, image.Size.X - LabelPadding);
    }

    /// <summary>Room left on each side of a button's label, in layout pixels; a longer label is drawn smaller.</summary>
    private const float LabelPadding = 16;

    private static void AddLabel(Furlong.Engine.Engine engine, SceneObject parent, string name, string key, Vector2 offset, float fontSize,
        Vector2? anchor = null, Vector2? baseOffset = null, float width = 480)
    {
        var obj = engine.CreateObject(name, parent);
        var text = obj.AddComponent<UiText>();
        text.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        text.Offset = (baseOffset ?? Vector2.Zero) + offset;
        text.Size = new Vector2(width, fontSize * 4);
        text.FontSize = fontSize;
        obj.AddComponent<LocalizationText>().key = key;
    }
}
