using System.Globalization;
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.Rules;

namespace Furlong.Game.Scenes;

/// <summary>The short lines under the course and level buttons that tell the best result so far.</summary>
internal static class RecordLines
{
    /// <summary>"Best 00:14.1 · Gold" for a course with a record, else "".</summary>
    public static string Trial(SceneTexts texts, RecordBook book, int course)
    {
        if (book.Trial(course) is not { } r) return "";
        var line = texts.Text("timetrial.best") + " " + TrialClock.FormatTenths(r.Time);
        string? medal = r.Medal switch { 1 => "timetrial.bronze", 2 => "timetrial.silver", 3 => "timetrial.gold", _ => null };
        return medal is null ? line : line + " · " + texts.Text(medal);
    }

    /// <summary>"Best: 2nd · 01:02.3" (the best place, and the best time if a race was finished), else "".</summary>
    public static string Race(SceneTexts texts, RecordBook book, string scene, int laps)
    {
        if (book.Race(scene, laps) is not { } r) return "";
        string place = texts.Pick(string.Format(CultureInfo.InvariantCulture, "第{0}名", r.Place), PlaceWords.Ordinal(r.Place));
        var line = texts.Text("timetrial.best") + " " + place;
        return r.Time is { } t ? line + " · " + TrialClock.FormatTenths(t) : line;
    }

    /// <summary>
    /// A screen text at a viewport point of its parent; with <paramref name="backing"/>, a line that
    /// says something sits on a dark band of its own, so it reads over any scenery behind the menu.
    /// </summary>
    public static ScreenText Add(Furlong.Engine.Engine e, string name, SceneObject? parent, Vector3 at, string text, float size, Colour colour, float width, Colour? backing = null)
    {
        if (backing is { } fill && text.Length > 0)
        {
            var band = e.CreateObject(name + "Band", parent);
            band.Transform.LocalPosition = at;
            var picture = band.AddComponent<ScreenPicture>();
            picture.Picture = new Picture(name + " band") { Fill = fill, CornerRadius = 0.5f, Width = width, Height = size * 1.45f };
            picture.Inset = new Rect(-width / 2, -size * 0.725f, width, size * 1.45f);
        }
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var t = o.AddComponent<ScreenText>();
        t.Inset = new Rect(-width / 2, -size * 0.7f, width, size * 1.4f);
        t.FontSize = size;
        t.Colour = colour;
        t.Text = text;
        return t;
    }
}
