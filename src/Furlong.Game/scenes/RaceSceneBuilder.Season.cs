using Furlong.Engine;
using Furlong.Game.Rules;

namespace Furlong.Game.Scenes;

public sealed partial class RaceSceneBuilder
{
    /// <summary>A column of the points each place earns, between the horses and their times, for a race of the season.</summary>
    public List<ScreenText> AddPointsColumn()
    {
        var column = new List<ScreenText>();
        SceneTexts.Follow(PanelText("ResultHeadingPoints", "", new Rect(20, -236, 90, 30), 20, Gold, TextAnchor.MiddleRight), "results.points");
        for (int k = 0; k < ResultsTable.Horses; k++)
            column.Add(PanelText("ResultPoints" + (k + 1), "", new Rect(20, RowTop + k * RowStep, 90, RowStep), 28, Gold, TextAnchor.MiddleRight));
        return column;
    }
}
