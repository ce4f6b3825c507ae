#pragma warning disable CS8981, IDE1006
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// The main menu: four panels of screen pictures that slide in and out, every tap on them, the lock
/// pictures of the locked modes and difficulties, their unlocks by rewarded video, the sound switch,
/// the banner, and three background cameras taking turns over the racecourse.
/// </summary>
public sealed class cameracontrol : Behaviour
{
    /// <summary>Panels 0–3: entry, modes, difficulties, time-trial tracks.</summary>
    public SceneObject?[] menu = new SceneObject?[4];
    /// <summary>Back buttons of panels 1, 2 and 3.</summary>
    public ScreenPicture?[] back = new ScreenPicture?[3];
    /// <summary>Background cameras; entries 1–3 take turns, entry 0 is left alone.</summary>
    public Camera?[] cameras = new Camera?[4];
    /// <summary>Entry 6 shows while sound is on, entry 7 while it is off; the others are decoration here.</summary>
    public ScreenPicture?[] mainmenu = new ScreenPicture?[10];
    /// <summary>Ordinary, hurdles, time trial, training, and the video pictures of the time trial and training.</summary>
    public ScreenPicture?[] type = new ScreenPicture?[6];
    /// <summary>Easy, medium, hard, and the video pictures of medium and hard.</summary>
    public ScreenPicture?[] levels = new ScreenPicture?[5];
    /// <summary>The five time-trial tracks, 0–4.</summary>
    public ScreenPicture?[] timetriallevel = new ScreenPicture?[5];
    /// <summary>An object whose clip animation runs on a loop behind the menu.</summary>
    public SceneObject? maincamera;
    /// <summary>Pairs shown when unlocked / when locked: time trial (0, 1), training (2, 3).</summary>
    public SceneObject?[] ModeLock = new SceneObject?[4];
    /// <summary>Pairs shown when unlocked / when locked: medium (0, 1), hard (2, 3).</summary>
    public SceneObject?[] DifficultyLock = new SceneObject?[4];
    public bool menubool;
    public float newtime;
    public float menup;
    public float backp;
    public float typep;
    public bool time;
    public bool shop;
    public ScreenPicture?[] locks = Array.Empty<ScreenPicture?>();
    public IBanner? banner;

    /// <summary>Panels slide a fraction of 3 × frame time of the way to their target each frame.</summary>
    private const float SlideRate = 3f;
    /// <summary>The slide window closes this long after it last opened.</summary>
    private const float SlideSeconds = 2f;
    /// <summary>Where a menu panel rests when in view: x = −0.3, its pictures at x + 0.3 on the screen.</summary>
    public const float InView = -0.3f;

    private SoundSource? _music;

    protected override void OnCreated()
    {
        menubool = true;
        StoreKeys.Start.Write(Store, 1);
        StoreKeys.TopSpeed.WriteAndSave(Store, StoreKeys.MediumSpeed);
        camera3();
        Time.TimeScale = 1f;
        if (maincamera?.GetComponent<ClipAnimation>() is { } clips) Slots.LoopAll(clips);

        _music = Object.GetComponent<SoundSource>();
        if (StoreKeys.Sound.Read(Store) == 0)
        {
            _music?.Play();
            SetShown(Slots.At(mainmenu, 6), true);
            SetShown(Slots.At(mainmenu, 7), false);
        }
        else
        {
            SetShown(Slots.At(mainmenu, 7), true);
            SetShown(Slots.At(mainmenu, 6), false);
        }
    }

    protected override void OnBeforeFirstFrame()
    {
        Pressables.Mark(Slots.At(mainmenu, 6), Slots.At(mainmenu, 7));
        Pressables.Mark(back);
        Pressables.Mark(type);
        Pressables.Mark(levels);
        Pressables.Mark(timetriallevel);
        if (!Ads.IsInitialised) Ads.Initialise();
        banner = Ads.CreateBanner(AdCorner.TopRight);
        if (banner.IsLoaded && !banner.IsOnScreen) banner.Show();

        // Without a host nothing can be earned, so everything is open; the lock keys stay unwritten, so a
        // later run inside a host still offers its videos.
        _allOpen = !Constant.HostPresent;
        if (!_allOpen && !(Constant.instance?.getReward() ?? false))
        {
            // The host offers no rewarded videos: nothing can be earned, so everything is open.
            StoreKeys.TimeMode.Write(Store, 1);
            StoreKeys.TrainMode.Write(Store, 1);
            StoreKeys.Medium.Write(Store, 1);
            StoreKeys.Hard.Write(Store, 1);
        }
        RefreshLock();
        time = true;
        // Back from the stable, the menu opens where the player went there from: the difficulties of
        // a race, or the trial's courses; otherwise on the modes.
        int cameFrom = StableReturn.Take(Engine) ? StoreKeys.Type.Read(Store) : 0;
        if (cameFrom is RaceTypes.Ordinary or RaceTypes.Hurdles or RaceTypes.TimeTrial)
        {
            // The entry and the modes stay out of the way; only the panel returned to slides in.
            menubool = false;
            if (Slots.At(menu, 0) is { } entry) entry.Transform.Position = entry.Transform.Position with { X = -2f };
            if (Slots.At(menu, 1) is { } modes) modes.Transform.Position = modes.Transform.Position with { X = -1f };
            SetGroup(menu: 0, back: 0, type: cameFrom);
        }
        else SetGroup(menu: 1, back: 0, type: 0);
        Constant.instance?.changeState(5);
    }

    protected override void OnFrame()
    {
        var entry = Slots.At(menu, 0);
        if (menubool && entry is not null) MoveTowards(entry, InView, entry.Transform.Position.Y);
        if (entry is not null && entry.Transform.Position.X > -0.31f) menubool = false;

        if (RewardCover.TapReachesScreen(this) && !HandleTap(Input.PointerPosition)) return;
        if (time) SlideStep();
    }

    /// <summary>How a tap chain left the press: for the next chain, taken in full, or taken with the rest of the frame's work skipped.</summary>
    private enum TapOutcome { Continue, Taken, SkipFrame }

    /// <summary>Runs the tap chains for one pointer press, in order; false when the rest of the frame's work is to be skipped.</summary>
    private bool HandleTap(Vector2 p)
    {
        TapSoundSwitch(p);
        TapBackOrOrdinaryRace(p);
        var raceTypes = TapOtherRaceTypes(p);
        if (raceTypes != TapOutcome.Continue) return raceTypes == TapOutcome.Taken;
        return TapDifficultyOrTrack(p) != TapOutcome.SkipFrame;
    }

    /// <summary>The sound switch: only the picture on show answers.</summary>
    private void TapSoundSwitch(Vector2 p)
    {
        if (Hit(mainmenu, 6, p) && mainmenu[6]!.Object.ActiveInHierarchy)
        {
            StoreKeys.Sound.WriteAndSave(Store, 1);
            SetShown(mainmenu[7], true);
            SetShown(mainmenu[6], false);
            _music?.Pause();
        }
        else if (Hit(mainmenu, 7, p) && mainmenu[7]!.Object.ActiveInHierarchy)
        {
            StoreKeys.Sound.WriteAndSave(Store, 0);
            SetShown(mainmenu[6], true);
            SetShown(mainmenu[7], false);
            _music?.Play();
        }
    }

    /// <summary>Chain A: the back buttons and the ordinary race, one of them per press.</summary>
    private void TapBackOrOrdinaryRace(Vector2 p)
    {
        if (Hit(back, 0, p))
        {
            OpenWindow(back: 1);
            Scenes.Load(SceneNames.Load);
        }
        else if (Hit(back, 1, p))
        {
            OpenWindow(back: 2);
            Constant.instance?.changeState(5);
        }
        else if (Hit(back, 2, p))
        {
            OpenWindow(back: 3);
        }
        else if (Hit(type, 0, p))
        {
            OpenWindow(type: RaceTypes.Ordinary);
            Constant.instance?.changeState(6);
        }
    }

    /// <summary>
    /// The other race types and their unlock videos, each asked in turn. A video button of a mode that is
    /// already open skips the frame's other work; the training video, once asked for, ends the press.
    /// </summary>
    private TapOutcome TapOtherRaceTypes(Vector2 p)
    {
        if (Hit(type, 1, p))
        {
            OpenWindow(type: RaceTypes.Hurdles);
            Constant.instance?.changeState(6);
        }
        if (Hit(type, 2, p) && IsOpen(StoreKeys.TimeMode))
        {
            OpenWindow(type: RaceTypes.TimeTrial);
            Constant.instance?.changeState(6);
        }
        if (Hit(type, 3, p) && IsOpen(StoreKeys.TrainMode))
        {
            StoreKeys.Type.WriteAndSave(Store, RaceTypes.Training);
            Scenes.Load(SceneNames.Training);
        }
        if (Hit(type, 4, p))
        {
            if (IsOpen(StoreKeys.TimeMode)) return TapOutcome.SkipFrame;
            Constant.instance?.openVideo(() => Unlock(StoreKeys.TimeMode));
        }
        if (Hit(type, 5, p))
        {
            if (IsOpen(StoreKeys.TrainMode)) return TapOutcome.SkipFrame;
            Constant.instance?.openVideo(() => Unlock(StoreKeys.TrainMode));
            return TapOutcome.Taken;
        }
        return TapOutcome.Continue;
    }

    /// <summary>
    /// Chain B: the difficulties, their unlock videos and the time-trial tracks, one of them per press. A
    /// video button of a difficulty that is already open skips the frame's other work.
    /// </summary>
    private TapOutcome TapDifficultyOrTrack(Vector2 p)
    {
        if (Hit(levels, 0, p))
        {
            ChooseDifficulty(0, StoreKeys.EasySpeed);
        }
        else if (Hit(levels, 1, p))
        {
            Log.Write("111");
            if (IsOpen(StoreKeys.Medium)) ChooseDifficulty(1, StoreKeys.MediumSpeed);
            else Constant.instance?.openVideo(() => Unlock(StoreKeys.Medium));
        }
        else if (Hit(levels, 2, p))
        {
            Log.Write("111");
            if (IsOpen(StoreKeys.Hard)) ChooseDifficulty(2, StoreKeys.HardSpeed);
            else Constant.instance?.openVideo(() => Unlock(StoreKeys.Hard));
        }
        else if (Hit(levels, 3, p))
        {
            Log.Write("111");
            if (IsOpen(StoreKeys.Medium)) return TapOutcome.SkipFrame;
            Constant.instance?.openVideo(() => Unlock(StoreKeys.Medium));
        }
        else if (Hit(levels, 4, p))
        {
            Log.Write("111");
            if (IsOpen(StoreKeys.Hard)) return TapOutcome.SkipFrame;
            Constant.instance?.openVideo(() => Unlock(StoreKeys.Hard));
        }
        else
        {
            for (int i = 0; i < timetriallevel.Length; i++)
            {
                if (!Hit(timetriallevel, i, p)) continue;
                banner?.Hide();
                StoreKeys.Track.Write(Store, i);
                StoreKeys.Type.Write(Store, RaceTypes.TimeTrial);
                Store.Save();
                Scenes.Load(SceneNames.HorseSelection);
                break;
            }
        }
        return TapOutcome.Taken;
    }

    private void ChooseDifficulty(int difficulty, float topSpeed)
    {
        StoreKeys.TopSpeed.WriteAndSave(Store, topSpeed);
        if (typep == RaceTypes.Ordinary || typep == RaceTypes.Hurdles)
        {
            banner?.Hide();
            StoreKeys.Type.Write(Store, (int)typep);
            Scenes.Load(SceneNames.HorseSelection);
        }
        StoreKeys.Difficulty.WriteAndSave(Store, difficulty);
    }

    private void Unlock(IntKey key)
    {
        // A watched video is earned: saved at once, so a crash or a kill does not take the unlock back.
        key.WriteAndSave(Store, 1);
        RefreshLock();
    }

    /// <summary>Shows the unlocked or the locked picture of every mode and difficulty from the lock keys.</summary>
    public void RefreshLock()
    {
        ShowPair(ModeLock, 0, IsOpen(StoreKeys.TimeMode));
        ShowPair(ModeLock, 2, IsOpen(StoreKeys.TrainMode));
        ShowPair(DifficultyLock, 0, IsOpen(StoreKeys.Medium));
        ShowPair(DifficultyLock, 2, IsOpen(StoreKeys.Hard));
    }

    /// <summary>Reopens the slide window without changing where the panels are headed.</summary>
    public void fun()
    {
        newtime = 0;
        time = true;
    }

    // ---- camera cycle -----------------------------------------------------------------------------

    public void camera3()
    {
        UseCamera(1);
        Invoke(nameof(camera2), 10.2f);
    }

    public void camera2()
    {
        UseCamera(2);
        Invoke(nameof(camera1), 6f);
    }

    public void camera1()
    {
        UseCamera(3);
        Invoke(nameof(camera3), 6f);
    }

    private void UseCamera(int index)
    {
        for (int i = 1; i <= 3; i++)
            if (i != index && Slots.At(cameras, i) is { } other) other.enabled = false;
        if (Slots.At(cameras, index) is { } chosen) chosen.enabled = true;
    }

    // ---- panels -----------------------------------------------------------------------------------

    private void SlideStep()
    {
        newtime += Time.DeltaTime;

        if (menup == 1) { Move(0, -2f); Move(1, InView); }
        else if (backp == 1) { Move(0, InView); Move(1, -1f); }
        else if (backp == 2) { Move(1, InView); Move(2, -2f); }
        else if (backp == 3) { Move(1, InView); Move(3, -2f); }

        if (typep == RaceTypes.Ordinary || typep == RaceTypes.Hurdles) { Move(1, -1f); Move(2, InView); }
        else if (typep == RaceTypes.TimeTrial) { Move(1, -1f); Move(3, InView); }

        if (newtime > SlideSeconds) time = false;
    }

    private void Move(int panel, float x)
    {
        if (Slots.At(menu, panel) is { } p) MoveTowards(p, x, 0f);
    }

    private void MoveTowards(SceneObject panel, float x, float y)
    {
        var from = panel.Transform.Position;
        float t = MathF.Min(SlideRate * Time.DeltaTime, 1f);
        var to = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(x, y), t);
        panel.Transform.Position = new Vector3(to.X, to.Y, 0f);
    }

    private void OpenWindow(int back = 0, int type = 0)
    {
        time = true;
        SetGroup(menu: 0, back, type);
    }

    /// <summary>The three codes and the window's clock always change together.</summary>
    private void SetGroup(int menu, int back, int type)
    {
        newtime = 0;
        menup = menu;
        backp = back;
        typep = type;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private bool _allOpen;

    private bool IsOpen(IntKey key) => _allOpen || key.Read(Store) == 1;

    private static bool Hit(ScreenPicture?[] pictures, int index, Vector2 p) =>
        Slots.At(pictures, index) is { } picture && picture.HitTest(p);

    private static void ShowPair(SceneObject?[] pair, int first, bool unlocked)
    {
        Slots.At(pair, first)?.SetActive(unlocked);
        Slots.At(pair, first + 1)?.SetActive(!unlocked);
    }

    private static void SetShown(ScreenPicture? picture, bool shown) => picture?.Object.SetActive(shown);
}
