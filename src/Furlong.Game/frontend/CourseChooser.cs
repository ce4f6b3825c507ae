using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// The course chooser beside the shop's lap chooser: the course's name between a previous and a next
/// arrow, over the courses that hold the stored race type, the oval first. The choice is stored under
/// "course" at once; a stored course that does not hold the race (or that no longer exists) shows
/// the oval and is left in the store for the races that it does hold.
/// </summary>
public sealed class CourseChooser : Behaviour
{
    public ScreenPicture? previous, next;
    public ScreenText? label;

    private readonly List<RaceCourse> _courses = new();
    private int _index;

    /// <summary>The course shown, and raced when the player goes on from the shop.</summary>
    public RaceCourse? Shown => _courses.Count > 0 ? _courses[_index] : null;

    protected override void OnBeforeFirstFrame()
    {
        Pressables.Mark(previous, next);
        int type = StoreKeys.Type.Read(Store);
        foreach (var c in RaceCourses.All)
            if (c.Holds(type)) _courses.Add(c);
        string stored = StoreKeys.Course.IsPresent(Store) ? StoreKeys.Course.Read(Store) : RaceCourses.OvalId;
        _index = Math.Max(0, _courses.FindIndex(c => c.Id == stored));
        Show();
    }

    protected override void OnFrame()
    {
        if (_courses.Count < 2 || !Input.PressBegan(out var p)) return;
        int step = previous?.HitTest(p) == true ? -1 : next?.HitTest(p) == true ? 1 : 0;
        if (step == 0) return;
        _index = (_index + step + _courses.Count) % _courses.Count;
        StoreKeys.Course.WriteAndSave(Store, _courses[_index].Id);
        Log.Write("Course: " + _courses[_index].Id);
        Show();
    }

    private void Show()
    {
        if (label is null || Shown is not { } course) return;
        label.Text = course.Name.In(LocalizationManager.For(Engine).IsChinese);
    }
}
