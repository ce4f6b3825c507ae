/*
 * Builds the page of saved replays and runs it. Build lays out the title, six rows and the page
 * buttons, then hands the pictures and ready-made words to a ReplayList component. Before its
 * first frame that component loads the recordings into _replays, and from then on touches change
 * _page, _asking or _replays and call Show to redraw. A row's place in _replays is _page *
 * RowsPerPage + row, and Press and Show must work it out alike, or a press would act on another
 * replay than the one displayed.
 */
using Furlong.Engine;
using Furlong.Game.Frontend;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The saved replays, a page of rows at a time: each says which race it is and how long, with Watch
/// and Delete (pressed twice: the first press asks). A file refused on reading is set aside and said
/// so; a replay from other race rules is listed as such and not played.
/// </summary>
public static class ReplayListScene
{
    public const int RowsPerPage = 6;
    public const string TitleName = "ReplaysTitle", EmptyName = "ReplaysEmpty", BackName = "ReplaysBack",
        PreviousName = "ReplaysPrevious", NextName = "ReplaysNext", RowPrefix = "ReplayRow", WatchPrefix = "ReplayWatch", DeletePrefix = "ReplayDelete";

    public static void Build(Furlong.Engine.Engine engine)
    {
        Channel.GameResources.Install(engine);
        FrontendKit.Backdrop(engine, FrontendLook.Night);
        var texts = SceneTexts.For(engine);
        FrontendKit.Text(engine, TitleName, null, 0.5f, 0.1f, "replays.title", 52, FrontendLook.Gold, width: 1000, height: 70, bold: true);
        // The fields are filled in after AddComponent returns, so the component must not read them
        // before OnBeforeFirstFrame.
        var list = engine.CreateObject("ReplayList").AddComponent<ReplayList>();
        list.empty = FrontendKit.Text(engine, EmptyName, null, 0.5f, 0.45f, "replays.none", 30, FrontendLook.Cream, width: 1100, height: 100);
        for (int i = 0; i < RowsPerPage; i++)
        {
            // Rows run from 0.22 down to 0.22 + 5 * 0.105 = 0.745 of the screen height, which
            // leaves room for the buttons at 0.9; a larger RowsPerPage needs a smaller step.
            float y = 0.22f + i * 0.105f;
            var row = FrontendKit.PlainText(engine, RowPrefix + i, null, 0.4f, y, "", 28, FrontendLook.Cream, width: 760, height: 60);
            row.Alignment = TextAnchor.MiddleLeft;
            var watch = FrontendKit.Picture(engine, WatchPrefix + i, null, 0.76f, y, FrontendLook.Button("replay-watch", FrontendLook.Turf, PictureIcon.Play, texts.Text("replays.watch"), 170, 64));
            var delete = FrontendKit.Picture(engine, DeletePrefix + i, null, 0.9f, y, FrontendLook.Button("replay-delete", FrontendLook.Red, PictureIcon.Close, texts.Text("replays.delete"), 170, 64));
            list.rows.Add(row);
            list.watch.Add(watch);
            list.delete.Add(delete);
        }
        list.back = FrontendKit.Picture(engine, BackName, null, 0.1f, 0.9f, FrontendLook.Button("back", FrontendLook.Slate, PictureIcon.Back, texts.Text("menu.back"), 200, 90));
        list.previous = FrontendKit.Picture(engine, PreviousName, null, 0.4f, 0.9f, FrontendLook.Button("replays-previous", FrontendLook.Slate, PictureIcon.ArrowLeft, "", 110, 80));
        list.next = FrontendKit.Picture(engine, NextName, null, 0.6f, 0.9f, FrontendLook.Button("replays-next", FrontendLook.Slate, PictureIcon.ArrowRight, "", 110, 80));
        list.askDelete = texts.Text("replays.delete.ask");
        list.deleteWord = texts.Text("replays.delete");
        list.otherRules = texts.Text("replays.other_rules");
        list.refusedWord = texts.Text("replays.refused");
        // A race type without an entry here is listed under its scene name by Describe.
        list.raceNames = new Dictionary<int, string>
        {
            [RaceTypes.Ordinary] = texts.Text("mode.ordinary"),
            [RaceTypes.Hurdles] = texts.Text("mode.hurdles"),
            [RaceTypes.TimeTrial] = texts.Text("mode.timetrial"),
        };
        list.levelWord = texts.Text("replays.level");
    }
}

/// <summary>The saved replays' page: reads them, shows a page, watches, deletes.</summary>
public sealed class ReplayList : Behaviour
{
    /// <summary>
    /// rows, watch and delete run in parallel: one index means the same row in all three, and each
    /// must hold RowsPerPage entries or paging would skip replays.
    /// </summary>
    public List<ScreenText> rows = new();
    public List<ScreenPicture> watch = new();
    public List<ScreenPicture> delete = new();
    public ScreenText? empty;
    public ScreenPicture? back, previous, next;
    public string askDelete = "", deleteWord = "", otherRules = "", refusedWord = "", levelWord = "";
    public Dictionary<int, string> raceNames = new();

    private readonly List<(string Name, RaceRecording Recording)> _replays = new();
    private int _page;
    /// <summary>
    /// Index in _replays of the replay whose Delete was pressed once, or -1. Being an index and not
    /// a name, it has to be cleared when an entry is removed, or it would point at the replay that
    /// moved up.
    /// </summary>
    private int _asking = -1;

    /// <summary>The replays listed, by file name.</summary>
    public IReadOnlyList<string> Names => _replays.ConvertAll(r => r.Name);

    protected override void OnBeforeFirstFrame()
    {
        var library = ReplayLibrary.Of(Engine);
        foreach (var name in library.List())
        {
            var recording = library.Load(name, out var problem);
            // An unreadable replay is reported and skipped, so entries in _replays have a
            // recording and later code needs no null check.
            if (recording is null)
            {
                Engine.Toasts.Show(Channel.StringTable.Fill(refusedWord, name, problem), 6f, ToastKind.Warning);
                continue;
            }
            _replays.Add((name, recording));
        }
        Pressables.Mark(back, previous, next);
        foreach (var p in watch) p.Pressable = true;
        foreach (var p in delete) p.Pressable = true;
        Show();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) { Leave(); return; }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began) Press(touch.Position);
        }
    }

    private void Press(System.Numerics.Vector2 p)
    {
        if (Hit(back, p)) { Leave(); return; }
        // _page may step out of range here; Show clamps it before using it. Turning the page also
        // withdraws a pending delete question.
        if (Hit(previous, p)) { _page--; _asking = -1; Show(); return; }
        if (Hit(next, p)) { _page++; _asking = -1; Show(); return; }
        for (int row = 0; row < rows.Count; row++)
        {
            int index = _page * ReplayListScene.RowsPerPage + row;
            // Rows past the last replay are empty: with 8 replays, the second page holds indices 6
            // and 7, and row 2 gives 8 and ends the search.
            if (index >= _replays.Count) break;
            if (Hit(watch[row], p)) { Watch(index); return; }
            if (!Hit(delete[row], p)) continue;
            // The first press stores the index and relabels the button; a press on another row's
            // Delete moves the question there.
            if (_asking != index) { _asking = index; Show(); return; }
            // The entry leaves the list just when the library reports the deletion done; otherwise
            // the row stays and the question is reset.
            if (ReplayLibrary.Of(Engine).Delete(_replays[index].Name)) _replays.RemoveAt(index);
            _asking = -1;
            Show();
            return;
        }
    }

    private void Watch(int index)
    {
        // Watch is offered on rows marked as other rules too, so the answer comes from
        // RaceReplays.Watch. Its refusal is a string table key, looked up here for the toast.
        if (!RaceReplays.Watch(Engine, _replays[index].Recording, out var refusal) && refusal is not null)
            Engine.Toasts.Show(SceneTexts.For(Engine).Text(refusal), 5f, ToastKind.Warning);
    }

    private void Leave() => Scenes.Load(SceneNames.Menu);

    private void Show()
    {
        // Rounds up: 13 replays give (13 + 5) / 6 = 3 pages. An empty list still counts as one
        // page, which keeps the clamp's upper bound at 0 or more.
        int pages = Math.Max(1, (_replays.Count + ReplayListScene.RowsPerPage - 1) / ReplayListScene.RowsPerPage);
        // Also covers deleting the last replay of the last page: with 7 replays, removing index 6
        // leaves one page, and _page falls from 1 to 0.
        _page = Math.Clamp(_page, 0, pages - 1);
        empty?.Object.SetActive(_replays.Count == 0);
        previous?.Object.SetActive(_page > 0);
        next?.Object.SetActive(_page < pages - 1);
        for (int row = 0; row < rows.Count; row++)
        {
            int index = _page * ReplayListScene.RowsPerPage + row;
            bool shown = index < _replays.Count;
            rows[row].Object.SetActive(shown);
            watch[row].Object.SetActive(shown);
            delete[row].Object.SetActive(shown);
            if (!shown) continue;
            var (name, recording) = _replays[index];
            rows[row].Text = Describe(name, recording);
            // The picture is replaced by a copy with the new label, and the word is set on each
            // redraw so that a withdrawn question gets its plain label back.
            if (delete[row].Picture is { } picture) delete[row].Picture = picture with { Label = _asking == index ? askDelete : deleteWord };
        }
    }

    private string Describe(string name, RaceRecording r)
    {
        // A level is named by its word and scene; other races by the type stored in the recording,
        // falling back to the scene name when the type is missing or has no word.
        string race = SceneNames.IsLevel(r.Scene) ? levelWord + " " + r.Scene
            : r.Ints.TryGetValue(StoreKeys.Type.Name, out int type) && raceNames.TryGetValue(type, out var word) ? word : r.Scene;
        double seconds = r.TimeAfter(r.FrameCount);
        // The cast applies before the division, so 125.7 seconds become 125 and print as 02:05.
        // Minutes do not roll over into hours: 3600 seconds print as 60:00.
        var text = $"{Path.GetFileNameWithoutExtension(name)}   {race}   {(int)seconds / 60:D2}:{(int)seconds % 60:D2}";
        return r.SameRules ? text : text + "   " + otherRules;
    }

    /// <summary>
    /// The IsShown test keeps hidden buttons from taking presses, such as Previous on the first
    /// page.
    /// </summary>
    private static bool Hit(ScreenPicture? picture, System.Numerics.Vector2 p) => picture is not null && picture.IsShown && picture.HitTest(p);
}
