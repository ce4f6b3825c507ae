using Furlong.Engine;
using Furlong.Game.Frontend;
using Furlong.Game.Rules;

namespace Furlong.Game.Scenes;

/// <summary>"season": the season's screens on the front end's backdrop (see <see cref="SeasonScreen"/>).</summary>
public static class SeasonScene
{
    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Bridge(e);
        FrontendKit.Backdrop(e, FrontendLook.Night);
        var screen = e.CreateObject("SeasonScreen").AddComponent<SeasonScreen>();

        var start = e.CreateObject("SeasonStart");
        FrontendKit.Text(e, "SeasonStartHeading", start, 0.5f, 0.1f, "season.start", 44, FrontendLook.Gold, 1100, 70, bold: true, fillNow: true);
        screen.difficultyButtons = new ScreenPicture[3];
        var fills = new[] { FrontendLook.Turf, FrontendLook.Blue, FrontendLook.Red };
        for (int i = 0; i < 3; i++)
            screen.difficultyButtons[i] = Button(e, start, "SeasonDifficulty" + i, 0.2f + i * 0.3f, 0.26f, fills[i], Content.SeasonCalendar.NameKey(i), 300, 80);
        var horses = Content.ShopHorses.Standard;
        screen.horseButtons = new ScreenPicture[horses.Count];
        // The row of buttons spreads across the screen however many horses there are.
        float step = 0.912f / horses.Count;
        for (int i = 0; i < horses.Count; i++)
            screen.horseButtons[i] = Button(e, start, "SeasonHorse" + i, 0.044f + (i + 0.5f) * step, 0.44f, FrontendLook.Plum, horses[i].NameKey, 180, 80);
        screen.startChoice = Text(e, start, "SeasonChoice", 0.5f, 0.62f, 26, 1150, 110);
        FrontendKit.Text(e, "SeasonStatsHelp", start, 0.5f, 0.75f, "stats.help", 20, FrontendLook.Cream, 1150, 80, fillNow: true);
        screen.startButton = Button(e, start, "SeasonStartButton", 0.75f, 0.88f, FrontendLook.Turf, "season.begin", 300, 90);
        // Named "...Back" so Escape and the pad's B press them (the question's own while it shows).
        var menu = Button(e, null, "SeasonBack", 0.12f, 0.9f, FrontendLook.Slate, "menu.back", 200, 80);
        screen.menuButton = menu;

        var card = e.CreateObject("SeasonCard");
        screen.cardHeading = Text(e, card, "SeasonCardHeading", 0.5f, 0.09f, 34, 1200, 60, colour: FrontendLook.Gold);
        // One row per horse, its silks' colour beside it: the seven rivals, then the player.
        screen.cardRows = new ScreenText[8];
        screen.coatSwatches = new ScreenPicture[8];
        for (int i = 0; i < 8; i++)
        {
            float y = 0.2f + i * 0.075f;
            // The swatch is tinted with the silks' colour, so its light ring is a picture of its own, made
            // first so it lies behind: a black or a dark green jacket still stands out from the night.
            FrontendKit.Picture(e, "SeasonCoatRing" + i, card, 0.018f, y, new Picture("coat-ring") { Fill = FrontendLook.Cream, BorderWidth = 0, CornerRadius = 0.3f, Width = 32, Height = 32 });
            screen.coatSwatches[i] = FrontendKit.Picture(e, "SeasonCoat" + i, card, 0.018f, y, new Picture("coat") { Fill = Colour.White, BorderWidth = 0, CornerRadius = 0.3f, Width = 26, Height = 26 });
            screen.cardRows[i] = Text(e, card, "SeasonCardRow" + i, 0.36f, y, 21, 820, 40, TextAnchor.MiddleLeft);
        }
        screen.cardTable = Text(e, card, "SeasonCardTable", 0.82f, 0.45f, 20, 420, 420, TextAnchor.UpperLeft);
        screen.raceButton = Button(e, card, "SeasonRaceButton", 0.8f, 0.9f, FrontendLook.Turf, "season.race", 280, 90);
        screen.abandonButton = Button(e, card, "SeasonAbandonButton", 0.45f, 0.9f, FrontendLook.Red, "season.abandon", 300, 80);

        var results = e.CreateObject("SeasonResults");
        screen.resultsHeading = Text(e, results, "SeasonResultsHeading", 0.5f, 0.09f, 36, 1200, 60, colour: FrontendLook.Gold);
        screen.resultsOrder = Text(e, results, "SeasonResultsOrder", 0.3f, 0.45f, 24, 500, 420, TextAnchor.UpperLeft);
        screen.resultsTable = Text(e, results, "SeasonResultsTable", 0.75f, 0.45f, 22, 500, 420, TextAnchor.UpperLeft);
        screen.continueButton = Button(e, results, "SeasonContinueButton", 0.8f, 0.9f, FrontendLook.Turf, "season.continue", 280, 90);

        var champion = e.CreateObject("SeasonChampion");
        FrontendKit.Picture(e, "SeasonTrophy", champion, 0.5f, 0.2f, FrontendLook.Round("trophy", PictureIcon.Star, FrontendLook.Gold, 150));
        screen.championLine = Text(e, champion, "SeasonChampionLine", 0.5f, 0.4f, 36, 1100, 110, colour: FrontendLook.Gold);
        screen.championTable = Text(e, champion, "SeasonChampionTable", 0.5f, 0.68f, 22, 600, 280, TextAnchor.UpperLeft);
        screen.doneButton = Button(e, champion, "SeasonDoneButton", 0.8f, 0.9f, FrontendLook.Turf, "season.done", 280, 90);

        var confirm = e.CreateObject("SeasonConfirm");
        FrontendKit.Picture(e, "SeasonConfirmShade", confirm, 0.5f, 0.5f, FrontendLook.Backing("confirm", 760, 320, FrontendLook.Night));
        FrontendKit.Text(e, "SeasonConfirmText", confirm, 0.5f, 0.42f, "season.abandon.ask", 30, FrontendLook.Cream, 700, 120, fillNow: true);
        screen.confirmNo = Button(e, confirm, "SeasonKeepBack", 0.38f, 0.6f, FrontendLook.Turf, "season.keep", 260, 80);
        screen.confirmYes = Button(e, confirm, "SeasonAbandonYes", 0.62f, 0.6f, FrontendLook.Red, "season.abandon", 260, 80);

        screen.startPage = start; screen.cardPage = card; screen.resultsPage = results; screen.championPage = champion; screen.confirmPage = confirm;
    }

    // A button labelled from the string table, following the language; labelled at once, for a page shown later.
    private static ScreenPicture Button(Furlong.Engine.Engine e, SceneObject? parent, string name, float x, float y, Colour fill, string key, float w, float h) =>
        FrontendKit.Picture(e, name, parent, x, y, FrontendLook.Button(name, fill, PictureIcon.None, SceneTexts.For(e).Text(key), w, h), key);

    // A text the season screen fills in as the season goes.
    private static ScreenText Text(Furlong.Engine.Engine e, SceneObject? parent, string name, float x, float y, float size, float w, float h,
        TextAnchor align = TextAnchor.MiddleCentre, Colour? colour = null) =>
        FrontendKit.PlainText(e, name, parent, x, y, "", size, colour ?? FrontendLook.Cream, w, h, alignment: align);
}
