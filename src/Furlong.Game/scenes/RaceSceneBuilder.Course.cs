using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Race;

namespace Furlong.Game.Scenes;

/// <summary>The course's name where the player looks: under the countdown at the start, and beside the results' heading.</summary>
public sealed partial class RaceSceneBuilder
{
    /// <summary>Object names of the course's name on the race screen and on the results.</summary>
    public const string CourseCaptionName = "CourseCaption", ResultCourseName = "ResultCourse";

    /// <summary>
    /// The name of the course the scene is run on, in the game's language, or null for a scene on no
    /// named course (the training field). Set it before the countdown and the results are added.
    /// </summary>
    public string? CourseTitle { get; set; }

    public CourseCaption? CourseCaption { get; private set; }

    /// <summary>The name under the countdown ring, with the race's HUD (so the results put it away with the rest).</summary>
    private void AddCourseCaption(timer countdown)
    {
        if (CourseTitle is null) return;
        var text = FrontendKit.TextAt(Engine, CourseCaptionName, Hud?.Root, new Vector3(0.5f, CountdownHeight, 0), new Rect(-320, CountdownSize / 2 + 8, 640, 44),
            CourseTitle, 30, Ink, bold: true);
        var caption = text.Object.AddComponent<CourseCaption>();
        caption.caption = text;
        caption.countdown = countdown;
        CourseCaption = caption;
    }

    // On the heading's row, right of it and ending where the time column ends, clear of the heading
    // however large its text is drawn.
    private void AddResultCourse()
    {
        if (CourseTitle is null) return;
        PanelText(ResultCourseName, CourseTitle, new Rect(100, -272, 200, 34), 22, Ink, TextAnchor.MiddleRight);
    }
}
