/*
 * Lays out the level screen in one pass: backdrop and host state, title band and hint, then a grid
 * with one button for each entry of LevelScenes.Plans, and last the way back. The level number
 * counts from 1 and ties the parts together: it names the objects, picks the caption and, less
 * one, indexes the plans. Number, caption, best result and lock all hang under their level's
 * button object, which also carries the LevelSelectBtn that is given the number.
 */
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Frontend;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>The numbered-level screen: one button per level, locked ones under a lock, and a way back.</summary>
public static class LevelSelectScene
{
    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Backdrop(e, FrontendLook.Night);
        FrontendKit.Bridge(e);
        // Tells the host a race is being chosen, as the menu's race-type buttons do.
        var state = e.CreateObject("LevelSelectState");
        state.AddComponent<Channel.ChangeState>().Num = 6;
        state.AddComponent<OpenLevels>().levelCount = LevelScenes.Count;

        FrontendKit.Picture(e, "LevelsBand", null, 0.5f, 0.13f, FrontendLook.Backing("levels-band", 4000, 130, FrontendLook.Turf));
        FrontendKit.Text(e, "LevelsTitle", null, 0.5f, 0.13f, "level.title", 60, FrontendLook.Gold, bold: true);
        // Only a host has videos to unlock levels with; without one every level is open and the hint says so.
        FrontendKit.Text(e, "LevelsHint", null, 0.5f, 0.82f, Channel.Constant.HostPresentFor(e) ? "frontend.levels.hint" : "frontend.levels.hint.open", 26, FrontendLook.Cream, width: 1200);

        const int perRow = 3;
        var texts = SceneTexts.For(e);
        var book = RecordShelf.For(e);
        for (int level = 1; level <= LevelScenes.Count; level++)
        {
            // Level 5 gives row 4 / 3 = 1 and column 4 % 3 = 1, so its anchor is (0.5, 0.66). A
            // seventh plan would start a third row at 0.94, below the hint at 0.82, so more levels
            // need a new spacing.
            int row = (level - 1) / perRow, column = (level - 1) % perRow;
            var anchor = new Vector2(0.5f + (column - 1) * 0.22f, 0.38f + row * 0.28f);
            var picture = FrontendLook.Button("level-" + level, level <= 3 ? FrontendLook.Blue : FrontendLook.Red, PictureIcon.None, "", 220, 150);
            var button = FrontendKit.Button(e, "Level" + level, null, anchor, Vector2.Zero, picture, null, null);
            var num = e.CreateObject("Num", button.Object).AddComponent<UiText>();
            num.Anchor = anchor;
            num.Offset = new Vector2(0, -12);
            num.Size = new Vector2(200, 90);
            num.FontSize = 72;
            num.Bold = true;
            num.Colour = FrontendLook.Cream;
            FrontendKit.Label(e, "Caption", button.Object, anchor, new Vector2(0, 48), LevelScenes.CaptionKey(level), 22, FrontendLook.Gold, new Vector2(210, 34));
            var best = e.CreateObject("LevelBest" + level, button.Object).AddComponent<UiText>();
            best.Anchor = anchor;
            best.Offset = new Vector2(0, 92);
            best.Size = new Vector2(240, 28);
            best.FontSize = 18;
            best.Colour = FrontendLook.Cream;
            var plan = LevelScenes.Plans[level - 1];
            // A time trial's best belongs to its course, so level 3 shows the same record as the
            // menu's button for track 0. Other levels keep their best under the level's own scene
            // name and lap count.
            best.Text = plan.RaceType == RaceTypes.TimeTrial
                ? RecordLines.Trial(texts, book, plan.Track)
                : RecordLines.Race(texts, book, SceneNames.Level(level), plan.Laps);
            var lockImage = FrontendKit.Image(e, "Lock", button.Object, anchor, Vector2.Zero, new Picture("level-lock")
            {
                Fill = new Colour(0f, 0f, 0f, 0.5f), Border = FrontendLook.Slate, BorderWidth = 0.03f, CornerRadius = 0.25f, Width = 220, Height = 150,
            });
            FrontendKit.Image(e, "LockBadge", lockImage.Object, anchor, new Vector2(80, -48),
                FrontendLook.Round("level-lock-badge", PictureIcon.Lock, FrontendLook.Slate, 64) with { IconColour = FrontendLook.Gold });
            // Level 1 starts open and the others start covered. The badge is a child of the lock
            // picture, so this one switch covers both.
            lockImage.Object.SetActive(level != 1);
            button.Object.AddComponent<LevelSelectBtn>().levelName = level;
        }

        FrontendKit.Button(e, "LevelsBack", null, new Vector2(0, 1), new Vector2(120, -60),
            FrontendLook.Button("levels-back", FrontendLook.Slate, PictureIcon.None, "", 180, 70), "menu.back", () => e.Scenes.Load(SceneNames.Menu));
    }
}
