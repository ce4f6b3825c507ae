/*
 * Puts the replay's title, controls, status line and timeline over a race being played back.
 * OnCreated fetches the texts and builds the screen, then OnBeforeFirstFrame finds the camera
 * views and the race's own controls. OnFrame then decides whether the controls show, reads keys
 * and touches, and refreshes what is displayed. Keys and buttons end in the same public methods,
 * which change the shared ReplayPlayer; ShowState only copies that player's state to the screen.
 * The player has to be assigned before OnCreated, which reads its recording for the photo finish
 * button and the cut notice.
 */
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The replay screen over a race played back: "Replay" written on it, the race clock, places and
/// minimap of the race itself, a timeline, and the controls: restart, back 5 s, pause, a frame on,
/// slow motion (half, a quarter), the next camera view, the photo finish and leave. Keys, clicks and
/// the pad's focus all work, also while the race stands still.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    public const string ObjectName = "ReplayDirector";
    public const string TitleName = "ReplayTitle", StatusName = "ReplayStatus", TimelineName = "ReplayTimeline", ProblemName = "ReplayProblem";
    public const string RestartName = "ReplayRestart", BackName = "ReplayBack", PauseName = "ReplayPause", StepName = "ReplayStep",
        SlowName = "ReplaySlow", ViewName = "ReplayView", PhotoName = "ReplayPhoto", SaveName = "ReplaySave", LeaveName = "ReplayLeave";

    /// <summary>How far "back" goes, in race seconds.</summary>
    public const float JumpBackSeconds = 5f;

    /// <summary>
    /// Pause, speed and view live in this object and not in the director, so they outlast a rebuild
    /// of the scene. While it is null, OnFrame and the playback methods do nothing.
    /// </summary>
    public ReplayPlayer? player;

    /// <summary>
    /// Filled by Build from left to right; ReadTouches tries the buttons in this order and runs the
    /// first one hit.
    /// </summary>
    private readonly List<(ScreenPicture Button, Action Press)> _buttons = new();
    private ScreenText? _status, _problem;
    private ScreenPicture? _fill, _timeline, _slow, _pause;
    private cameraview? _views;
    private SceneObject? _controls;
    private SceneObject? _results;
    private readonly List<SceneObject> _raceControls = new();
    private SceneTexts? _texts;
    private string[] _viewNames = Array.Empty<string>();
    private string _replayWord = "", _pausedWord = "", _viewWord = "", _playWord = "", _pauseWord = "";
    /// <summary>
    /// The _shown fields hold what the screen displays now, so ShowState can skip unchanged work.
    /// No real state equals -1, so the first call writes everything.
    /// </summary>
    private float _shownFraction = -1;
    private int _shownTenths = -1, _shownView = -1, _shownSpeed = -1;
    private bool _shownPaused;
    private readonly System.Text.StringBuilder _line = new(64);

    /// <summary>
    /// The director must get its frames while the race stands still, or a paused replay could not
    /// be resumed from here.
    /// </summary>
    public override bool KeepsRunningWhenHeld => true;

    /// <summary>When the race's photo finish happened, in race seconds (null: none).</summary>
    public double? PhotoFinishAt { get; set; }

    /// <summary>
    /// Build comes last because it uses the texts and leaves out the photo finish button when
    /// PhotoFinishAt is null.
    /// </summary>
    protected override void OnCreated()
    {
        // A negative frame means the recording has no photo finish; PhotoFinishAt then keeps
        // whatever value it already had.
        if (player is { Recording.PhotoFinishFrame: >= 0 } p) PhotoFinishAt = p.Recording.TimeAfter(p.Recording.PhotoFinishFrame);
        _texts = SceneTexts.For(Engine);
        _replayWord = _texts.Text("replay.title");
        _pausedWord = _texts.Text("replay.paused");
        _viewWord = _texts.Text("replay.view");
        _playWord = _texts.Text("replay.play");
        _pauseWord = _texts.Text("replay.pause");
        // The order is the view number: ShowState uses player.View as the index into this array.
        _viewNames = new[] { "replay.view.chase", "replay.view.rider", "replay.view.high", "replay.view.side", "replay.view.broadcast" }
            .Select(_texts.Text).ToArray();
        Build();
    }

    protected override void OnBeforeFirstFrame()
    {
        // The first cameraview found is the one steered; with none in the scene, NextView does
        // nothing.
        _views = Engine.FindAll<cameraview>().FirstOrDefault();
        if (_views is not null)
        {
            _views.enabled = false;
            // After a rebuild the player still holds the view chosen earlier, so the new scene
            // opens with it.
            _views.Show(player?.View ?? 0);
        }
        // Inactive objects are searched too, so a pause component that is switched on later is
        // already disabled.
        foreach (var p in Engine.FindAll<pause>(includeInactive: true)) p.enabled = false;
        // The result object may still be inactive at this point, which an ordinary search could
        // miss; OnFrame watches for it to become active.
        _results = Engine.FindObjectIncludingInactive(RaceHud.ResultName);
        // The elements are only collected here. OnFrame switches them off, and does so again
        // whenever something has turned one back on.
        foreach (var e in Engine.ScreenElements)
            if (e.Object.Name is ControlNames.Run or ControlNames.Jump or ControlNames.Camera) _raceControls.Add(e.Object);
    }

    protected override void OnFrame()
    {
        if (player is null) return;
        foreach (var o in _raceControls) if (o.ActiveSelf) o.SetActive(false);
        // At the end the race's results take the screen (watch again, race again, home); the keys still work.
        bool resultsShown = player.AtEnd && _results is { ActiveInHierarchy: true };
        // Played to the end, the frames are the host's again: the results panel and the photo finish answer presses.
        if (player.AtEnd && Engine.FramePlayer == player) Engine.FramePlayer = null;
        // Like a video player's, the controls rest after a few seconds of playing untouched (the race's
        // clock, places, minimap and the "Replay" title stay); any key, press, pointer move or stick brings them back.
        if (Woken()) _untouched = 0;
        else _untouched += Time.RealDeltaTime;
        // A paused replay keeps its controls however long it is left alone. At the end they give
        // way only once the results are really showing, so a race without a results object keeps
        // them.
        bool hidden = resultsShown || (!player.Paused && !player.AtEnd && _untouched > ControlsRestSeconds);
        // ActiveSelf equal to hidden means the row is in the wrong state, so SetActive runs only
        // on a change.
        if (_controls is not null && _controls.ActiveSelf == hidden)
        {
            _controls.SetActive(!hidden);
            _shownTenths = -1; // shown again, the line and the buttons are brought up to date
        }
        ReadKeys();
        ReadTouches();
        // A tape or random source that runs out before the end means the playback no longer
        // follows the recording. The notice is written only into an empty text, so a cut notice
        // from Build stays.
        if ((RaceTape.Of(Engine).RanOut || Engine.Random is TapedRandom { RanOut: true }) && !player.AtEnd && _problem is not null && _problem.Text.Length == 0) _problem.Text = _texts!.Text("replay.diverged");
        if (_controls is { ActiveSelf: true }) ShowState();
    }

    protected override void OnDestroyed()
    {
        // Winding back builds this scene again for the same replay; anything else ends it.
        if (player is not null) RaceReplays.Leave(Engine, player, forGood: !player.NeedsRebuild);
    }

    /// <summary>Real seconds of playing untouched after which the controls rest.</summary>
    public const float ControlsRestSeconds = 3f;

    /// <summary>
    /// Counted in real time, so slow motion does not lengthen the wait.
    /// </summary>
    private float _untouched;
    private System.Numerics.Vector2 _lastPointer;

    /// <summary>
    /// Has to run once a frame, since pointer movement is measured against the previous call. The
    /// limit of 4 is a squared distance: the pointer must move more than 2 units within one frame,
    /// and slower drift does not count.
    /// </summary>
    private bool Woken()
    {
        bool moved = (Input.PointerPosition - _lastPointer).LengthSquared() > 4f;
        _lastPointer = Input.PointerPosition;
        if (moved || Input.AnyKeyDown || Input.PointerWentDown || MathF.Abs(Input.Acceleration.X) > 0.3f) return true;
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    // ---- what the controls do -----------------------------------------------------------------------

    public void TogglePause()
    {
        if (player is null) return;
        // Nothing is left to play at the end, so the pause button starts the race again and leaves
        // the Paused flag as it was.
        if (player.AtEnd) { Restart(); return; }
        player.Paused = !player.Paused;
    }

    /// <summary>
    /// Pausing first keeps playback from running on past the frame just stepped to.
    /// </summary>
    public void StepFrame()
    {
        if (player is null) return;
        player.Paused = true;
        player.StepFrame();
    }

    public void CycleSlowMotion()
    {
        if (player is null) return;
        // Goes 1, 0.5, 0.25 and back to 1. The comparisons are ranges, so a speed between the
        // steps still lands on one of the three.
        player.Speed = player.Speed >= 1f ? 0.5f : player.Speed >= 0.5f ? 0.25f : 1f;
    }

    public void SetSpeed(float speed)
    {
        if (player is not null) player.Speed = speed;
    }

    /// <summary>
    /// Wraps round: with five views, view 4 is followed by view 0. The check for zero views also
    /// guards the remainder below.
    /// </summary>
    public void NextView()
    {
        if (player is null || _views is null || _views.Views == 0) return;
        player.View = (player.View + 1) % _views.Views;
        _views.Show(player.View);
    }

    /// <summary>
    /// The target is not limited here: 3 s into the race, SeekTo is asked for -2.
    /// </summary>
    public void JumpBack() => SeekTo((player?.PlayedTime ?? 0) - JumpBackSeconds);

    public void Restart() => SeekTo(0);

    public void JumpToPhotoFinish()
    {
        if (PhotoFinishAt is not { } at || player is null) return;
        player.Paused = true;
        SeekTo(at);
    }

    /// <summary>
    /// Every jump goes through here. If the player cannot reach the moment in the running scene it
    /// sets NeedsRebuild, and the scene is built again for the same player; this director's own
    /// fields do not carry over, so callers set the player's state before seeking.
    /// </summary>
    public void SeekTo(double seconds)
    {
        if (player is null) return;
        player.Seek(seconds);
        if (player.NeedsRebuild) RaceReplays.Rebuild(Engine, player);
    }

    /// <summary>
    /// The recording's scene decides which menu to return to; the active scene's name serves only
    /// when there is no player.
    /// </summary>
    public void Leave() => Scenes.Load(SceneNames.HomeFrom(player?.Recording.Scene ?? Scenes.ActiveName));

    private void ReadKeys()
    {
        // Space, Enter and the arrows are the focus's (they press and move between the buttons, as the pad does).
        if (Input.GetKeyDown(KeyCode.K) || Input.GetKeyDown(KeyCode.P)) TogglePause();
        if (Input.GetKeyDown(KeyCode.L) || Input.GetKeyDown(KeyCode.N)) StepFrame();
        if (Input.GetKeyDown(KeyCode.J) || Input.GetKeyDown(KeyCode.B)) JumpBack();
        if (Input.GetKeyDown(KeyCode.S)) CycleSlowMotion();
        if (Input.GetKeyDown(KeyCode.Alpha1)) SetSpeed(1f);
        if (Input.GetKeyDown(KeyCode.Alpha2)) SetSpeed(0.5f);
        if (Input.GetKeyDown(KeyCode.Alpha3)) SetSpeed(0.25f);
        if (Input.GetKeyDown(KeyCode.C) || Input.GetKeyDown(KeyCode.V)) NextView();
        if (Input.GetKeyDown(KeyCode.R)) Restart();
        if (Input.GetKeyDown(KeyCode.F)) JumpToPhotoFinish();
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace)) Leave();
    }

    private void ReadTouches()
    {
        // Only touches that began this frame count, so dragging along the timeline does not scrub.
        // The method returns after one action, because a press may rebuild or leave the scene.
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            if (_timeline is { IsShown: true } line && line.HitTest(touch.Position))
            {
                var r = line.ScreenRect;
                // With the bar starting at x = 100 and 900 wide, a touch at 550 gives 0.5, which
                // seeks to 60 s of a 120 s race. A bar without width gives 0 instead of a division
                // by zero.
                float f = r.Width > 0 ? Math.Clamp((touch.Position.X - r.X) / r.Width, 0, 1) : 0;
                SeekTo(f * (player?.Length ?? 0));
                return;
            }
            foreach (var (button, press) in _buttons)
            {
                if (!button.IsShown || !button.HitTest(touch.Position)) continue;
                press();
                return;
            }
        }
    }

    // ---- the screen -----------------------------------------------------------------------------------

    private void ShowState()
    {
        var p = player!;
        float fraction = p.Length > 0 ? (float)Math.Clamp(p.PlayedTime / p.Length, 0, 1) : 0;
        if (_fill is not null && fraction != _shownFraction)
        {
            _shownFraction = fraction;
            var r = _fill.Inset;
            // The left edge stays put and the bar grows to the right: 450 wide at half time, and
            // at least 1 at the start.
            _fill.Inset = new Rect(r.X, r.Y, MathF.Max(1, TimelineWidth * fraction), r.Height);
        }
        // Playing, the line changes once a second; paused or stepping, it shows tenths. It is built only when it changes.
        int tenths = p.Paused ? (int)(p.PlayedTime * 10) : (int)p.PlayedTime * 10;
        // An index into SpeedWords, using the same limits as CycleSlowMotion.
        int speed = p.Speed >= 1 ? 0 : p.Speed >= 0.5f ? 1 : 2;
        if (_status is null || (tenths == _shownTenths && p.View == _shownView && p.Paused == _shownPaused && speed == _shownSpeed)) return;
        // Must be worked out before the _shown fields are overwritten. The negative value, set at
        // the start and when the controls reappear, forces the button labels to be refreshed.
        bool buttonsChanged = p.Paused != _shownPaused || speed != _shownSpeed || _shownTenths < 0;
        _shownTenths = tenths;
        _shownView = p.View;
        _shownPaused = p.Paused;
        _shownSpeed = speed;
        _line.Clear();
        _line.Append(_replayWord).Append("  ");
        AppendClock(_line, tenths / 10.0);
        _line.Append(" / ");
        AppendClock(_line, p.Length);
        _line.Append("  ").Append(SpeedWords[speed]);
        if (p.Paused) _line.Append("  ").Append(_pausedWord);
        _line.Append("  ").Append(_viewWord).Append(": ").Append(p.View < _viewNames.Length ? _viewNames[p.View] : "");
        _status.Text = _line.ToString();
        if (!buttonsChanged) return;
        if (_slow?.Picture is { } pic) _slow.Picture = pic with { Label = SpeedWords[speed] };
        if (_pause?.Picture is { } pausePicture)
            _pause.Picture = pausePicture with { Icon = p.Paused ? PictureIcon.Play : PictureIcon.Pause, Label = p.Paused ? _playWord : _pauseWord };
    }

    private static readonly string[] SpeedWords = { "1x", "1/2x", "1/4x" };

    /// <summary>
    /// Writes mm:ss.t digit by digit into the builder, without making a string. For 83.4 s, 834
    /// tenths give 1 minute, 23 seconds and 4 tenths: 01:23.4. Tenths are cut off, not rounded,
    /// negative times show as zero, and the minutes wrap after 99.
    /// </summary>
    private static void AppendClock(System.Text.StringBuilder b, double seconds)
    {
        int tenths = (int)Math.Max(0, seconds * 10);
        int minutes = tenths / 600, secs = tenths / 10 % 60;
        b.Append((char)('0' + minutes / 10 % 10)).Append((char)('0' + minutes % 10)).Append(':')
            .Append((char)('0' + secs / 10)).Append((char)('0' + secs % 10)).Append('.').Append((char)('0' + tenths % 10));
    }

    /// <summary>
    /// Full length of the timeline; Build lays out the bar with it and ShowState scales the fill by
    /// it, so the two must agree.
    /// </summary>
    private const float TimelineWidth = 900f;

    private void Build()
    {
        var root = Engine.CreateObject("ReplayControls", Object);
        var gold = new Colour(1f, 0.84f, 0.2f);
        // Top left, where the race's pause button stood: clear of the race clock and of a photo finish's caption.
        var title = Text(root, TitleName, _replayWord, new Vector3(0, 0, 0), new Rect(16, 26, 136, 56), 38, gold);
        title.Bold = true;
        _controls = Engine.CreateObject("ReplayControlsRow", root);
        // From here on new elements hang under the row that OnFrame hides, while the title above
        // stays on the outer object and remains visible.
        root = _controls;
        _status = Text(root, StatusName, "", new Vector3(0.5f, 1, 0), new Rect(-450, -196, 900, 34), 24, Colour.White);
        _problem = Text(root, ProblemName, player is { Recording.Cut: true } ? _texts!.Text("replay.cut") : "", new Vector3(0.5f, 0, 0), new Rect(-450, 152, 900, 34), 24, new Colour(1f, 0.5f, 0.4f));

        _timeline = Picture(root, TimelineName, new Picture("replay timeline") { Fill = new Colour(0.1f, 0.1f, 0.12f, 0.8f), Border = Colour.White, BorderWidth = 0.2f, CornerRadius = 0.5f, Width = TimelineWidth, Height = 18 },
            new Rect(-TimelineWidth / 2, -156, TimelineWidth, 18));
        _fill = Picture(root, "ReplayTimelineFill", new Picture("replay timeline fill") { Fill = gold, Border = Colour.Clear, BorderWidth = 0, CornerRadius = 0.5f, Width = TimelineWidth, Height = 18 },
            new Rect(-TimelineWidth / 2, -156, 1, 18));

        var row = new (string Name, PictureIcon Icon, string Label, Action Press)[]
        {
            (RestartName, PictureIcon.Restart, _texts!.Text("replay.restart"), Restart),
            (BackName, PictureIcon.ArrowLeft, _texts.Text("replay.back"), JumpBack),
            (PauseName, PictureIcon.Pause, _texts.Text("replay.pause"), TogglePause),
            (StepName, PictureIcon.ArrowRight, _texts.Text("replay.step"), StepFrame),
            (SlowName, PictureIcon.None, "1x", CycleSlowMotion),
            (ViewName, PictureIcon.Camera, _texts.Text("replay.view"), NextView),
            (PhotoName, PictureIcon.Flag, _texts.Text("replay.photo"), JumpToPhotoFinish),
            (SaveName, PictureIcon.Star, _texts.Text("replay.save"), () => RaceReplays.SaveLast(Engine)),
            (LeaveName, PictureIcon.Exit, _texts.Text("replay.leave"), Leave),
        };
        const float width = 104, gap = 12;
        // Dropped before the row is measured, so the remaining buttons stay centred: nine buttons
        // take 9 * 104 + 8 * 12 = 1032 and start at -516, eight take 916 and start at -458.
        if (PhotoFinishAt is null) row = Array.FindAll(row, b => b.Name != PhotoName);
        float left = -(row.Length * width + (row.Length - 1) * gap) / 2;
        foreach (var (name, icon, label, press) in row)
        {
            var button = Picture(root, name, new Picture(name) { Icon = icon, Label = label, Fill = new Colour(0.1f, 0.1f, 0.12f, 0.8f), CornerRadius = 0.25f, Width = width, Height = 96 },
                new Rect(left, -126, width, 96));
            button.Pressable = true;
            _buttons.Add((button, press));
            // These two are kept because ShowState changes their label or icon as the speed and
            // pause state change.
            if (name == SlowName) _slow = button;
            if (name == PauseName) _pause = button;
            left += width + gap;
        }
    }

    private ScreenText Text(SceneObject root, string name, string text, Vector3 anchor, Rect inset, float size, Colour colour) =>
        FrontendKit.TextAt(Engine, name, root, anchor, inset, text, size, colour);

    private ScreenPicture Picture(SceneObject root, string name, Picture picture, Rect inset)
    {
        var o = Engine.CreateObject(name, root);
        // All pictures share this anchor in the middle, so an inset whose x is minus half its
        // width is centred.
        o.Transform.Position = new Vector3(0.5f, 1, 0);
        var p = o.AddComponent<ScreenPicture>();
        p.Picture = picture;
        p.Inset = inset;
        return p;
    }
}
