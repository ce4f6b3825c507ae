/*
 * Plays the menu through taps on its pictures and checks locks, choices, panel slides, music, the
 * advert banner and the scene each path leads to. Menu builds a fixture scene around a
 * cameracontrol, fills its picture rows and runs the first frame, so a test begins with a menu
 * that has already started. Tests tap by row and index, then read the outcome from the store, the
 * host log, the control's fields or the active scene. Anything the menu reads at startup must
 * therefore be seeded through the before callback.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

public class MenuTests
{
    private const string MenuScene = "menu-fixture";

    /// <summary>
    /// A menu with every picture at its own place on screen (root objects, so the sliding panels do not
    /// carry them away) and empty panels that slide.
    /// </summary>
    private sealed class Menu
    {
        /// <summary>
        /// The before callback fills the store ahead of the scene's start, and overlap runs last in
        /// the scene builder, when the pictures it may move already exist.
        /// </summary>
        public Menu(BridgeMode mode, bool rewards, Action<IStore>? before = null, Action<cameracontrol>? overlap = null)
        {
            Rig = new FrontendRig(mode, rewards: rewards);
            before?.Invoke(Rig.Store);
            Rig.Scene(MenuScene, e =>
            {
                var o = e.CreateObject("menu");
                o.AddComponent<SoundSource>().Clip = "menu-music";
                var m = o.AddComponent<cameracontrol>();
                for (int i = 0; i < 4; i++)
                {
                    var panel = e.CreateObject("panel" + i);
                    // Panel 0 begins at the resting place, x = -0.3, and the others wait at x = 1;
                    // the first slide brings panel 1 in and pushes panel 0 out.
                    panel.Transform.Position = new Vector3(i == 0 ? -0.3f : 1f, 0, 0);
                    m.menu[i] = panel;
                }
                // Cameras fill slots 1 to 3, so the indices checked in the camera test start at 1.
                for (int i = 1; i <= 3; i++) m.cameras[i] = e.CreateObject("camera" + i).AddComponent<Camera>();
                for (int i = 0; i < 4; i++) m.ModeLock[i] = e.CreateObject("modelock" + i);
                for (int i = 0; i < 4; i++) m.DifficultyLock[i] = e.CreateObject("difficultylock" + i);
                // A grid of distinct places: row r, column c.
                ScreenPicture At(string name, int r, int c) => FrontendRig.Picture(e, name, 0.08f + c * 0.12f, 0.1f + r * 0.15f);
                // For example, type[4] is row 1, column 4: x = 0.08 + 4 × 0.12 = 0.56 and y = 0.1
                // + 0.15 = 0.25.
                for (int i = 0; i < 3; i++) m.back[i] = At("back" + i, 0, i);
                for (int i = 0; i < 6; i++) m.type[i] = At("type" + i, 1, i);
                for (int i = 0; i < 5; i++) m.levels[i] = At("levels" + i, 2, i);
                for (int i = 0; i < 5; i++) m.timetriallevel[i] = At("track" + i, 3, i);
                // Both sound pictures share one place because the menu shows one of them at a
                // time.
                m.mainmenu[6] = At("soundOn", 4, 0);
                m.mainmenu[7] = At("soundOff", 4, 0);
                overlap?.Invoke(m);
            });
            // The scenes a menu path can load have to be registered before the run starts.
            foreach (var name in new[] { SceneNames.Load, SceneNames.HorseSelection, SceneNames.Training }) Rig.Scene(name);
            Rig.Start();
            Rig.Host.Step();
            Control = Rig.Engine.FindObject("menu")!.GetComponent<cameracontrol>()!;
        }

        public FrontendRig Rig { get; }
        public cameracontrol Control { get; }
        public IStore Store => Rig.Store;
        public string Scene => Rig.Engine.Scenes.ActiveName;

        public void Tap(ScreenPicture?[] row, int index) => Rig.Tap(row[index]!);
        /// <summary>
        /// Inactive objects are searched as well, so a hidden picture answers false instead of not
        /// being found.
        /// </summary>
        public bool Shown(string name) => Rig.Engine.FindObjectIncludingInactive(name)!.ActiveSelf;
    }

    [Theory]
    [InlineData(BridgeMode.Test, true, false)]     // no host at all: open, and nothing written for a later host to find
    [InlineData(BridgeMode.Device, false, true)]   // a host without videos: open, and the keys say so
    public void Without_rewarded_videos_every_lock_is_open(BridgeMode mode, bool rewards, bool keysWritten)
    {
        var menu = new Menu(mode, rewards: rewards);
        // With no host the locks still show as open, yet the keys must be absent from the store.
        foreach (var key in new[] { "TimeMode", "TrainMode", "medium", "hard" }) Assert.Equal(keysWritten, menu.Store.HasKey(key));
        if (keysWritten) foreach (var key in new[] { "TimeMode", "TrainMode", "medium", "hard" }) Assert.Equal(1, menu.Store.GetInt(key));
        // In each pair the even number is the open picture and the odd number the locked one.
        foreach (var unlocked in new[] { "modelock0", "modelock2", "difficultylock0", "difficultylock2" }) Assert.True(menu.Shown(unlocked));
        foreach (var locked in new[] { "modelock1", "modelock3", "difficultylock1", "difficultylock3" }) Assert.False(menu.Shown(locked));
        Assert.Equal(1, menu.Store.GetInt("start"));
        Assert.Equal(0.65f, menu.Store.GetFloat("levels"));
        Assert.Equal(1, menu.Rig.LogCount("changeState5"));
    }

    [Fact]
    public void The_locked_time_trial_opens_through_its_video()
    {
        var menu = new Menu(BridgeMode.Device, rewards: true);
        Assert.True(menu.Shown("modelock1"));

        // type[2] is the time trial itself. While it is locked the tap changes no panel and logs
        // nothing.
        menu.Tap(menu.Control.type, 2);
        Assert.Equal(0f, menu.Control.typep);
        Assert.Equal(0, menu.Rig.LogCount("changeState6"));

        // type[4] is the picture that offers the video. The key stays unset until the reward
        // comes.
        menu.Tap(menu.Control.type, 4);
        Assert.Equal(1, menu.Rig.Activity.CountOf("openVideo"));
        Assert.NotEqual(1, menu.Store.GetInt("TimeMode"));

        menu.Rig.RewardVideo();
        Assert.Equal(1, menu.Store.GetInt("TimeMode"));
        Assert.Equal(1, menu.Rig.SavedInt("TimeMode")); // saved at once: a kill now keeps the unlock
        Assert.True(menu.Shown("modelock0"));
        Assert.False(menu.Shown("modelock1"));

        // The same tap that did nothing before now selects the panel: index 2 sets typep to 3.
        menu.Tap(menu.Control.type, 2);
        Assert.Equal(3f, menu.Control.typep);
        Assert.Equal(1, menu.Rig.LogCount("changeState6"));
    }

    [Theory]
    [InlineData(true, false)]   // open: the tap ends the frame's work, the difficulty under it does nothing
    [InlineData(false, true)]   // locked: the video is offered and the rows after it still run
    public void A_tap_on_the_time_trial_video_picture(bool unlocked, bool laterRowsRun)
    {
        // The first difficulty is moved onto the video picture, so a single press hits both and
        // shows whether the rows after the first hit are still handled.
        var menu = new Menu(BridgeMode.Desktop, rewards: true,
            before: s => { if (unlocked) s.SetInt("TimeMode", 1); },
            overlap: m => m.levels[0]!.Object.Transform.Position = m.type[4]!.Object.Transform.Position);
        // This panel is still sliding in after the start, so whether it moves in the next frame
        // tells if the frame's later work ran.
        var panel = menu.Control.menu[1]!.Transform;
        // The press and the position are taken before the step, so the comparison covers exactly
        // one frame.
        menu.Rig.Host.PointerDown(menu.Control.type[4]!.ScreenRect.Centre);
        var before = panel.Position;

        menu.Rig.Host.Step();

        // Only the difficulty under the press would write "level", so the key's presence shows
        // that its row was reached.
        Assert.Equal(laterRowsRun, menu.Store.HasKey("level"));
        Assert.Equal(laterRowsRun, panel.Position != before);
        // Holds in both cases: the open one was seeded with 1, and the locked one is granted
        // within this single step on the desktop bridge, with no RewardVideo call.
        Assert.Equal(1, menu.Store.GetInt("TimeMode"));
    }

    [Theory]
    [InlineData(-1, 0, 0.67f)]  // no mode chosen yet
    [InlineData(2, 1, 0.65f)]   // the time trial chosen: difficulties do not lead on
    public void A_difficulty_without_a_race_type_stays_on_the_menu(int modeTap, int difficulty, float speed)
    {
        var menu = new Menu(BridgeMode.Test, rewards: false);
        // A modeTap of -1 skips the mode, leaving the difficulty as the first choice made.
        if (modeTap >= 0) menu.Tap(menu.Control.type, modeTap);
        menu.Tap(menu.Control.levels, difficulty);
        Assert.Equal(MenuScene, menu.Scene);
        // The speed and difficulty are stored even though no scene is loaded: difficulty 0 gives
        // 0.67 and difficulty 1 gives 0.65.
        Assert.Equal(speed, menu.Store.GetFloat("levels"));
        Assert.Equal(difficulty, menu.Store.GetInt("level"));
        Assert.True(menu.Rig.Ads.Banner!.IsOnScreen);
    }

    [Fact]
    public void The_back_buttons_tell_the_host_only_for_the_difficulty_panel()
    {
        var menu = new Menu(BridgeMode.Test, rewards: false);
        // A back picture sets backp to its index plus one, so index 2 gives 3 and index 1 gives 2;
        // index 0 leaves for the title instead.
        menu.Tap(menu.Control.back, 2);
        Assert.Equal(3f, menu.Control.backp);
        // The one entry dates from the menu's start; this tap adds none, while the next one adds
        // the second.
        Assert.Equal(1, menu.Rig.LogCount("changeState5"));
        menu.Tap(menu.Control.back, 1);
        Assert.Equal(2f, menu.Control.backp);
        Assert.Equal(2, menu.Rig.LogCount("changeState5"));
        menu.Tap(menu.Control.back, 0);
        Assert.Equal(SceneNames.Load, menu.Scene);
    }

    public static TheoryData<string, int[][], string, bool, int> Paths => new()
    {
        // taps as (row, index): row 0 type, 1 levels, 2 timetriallevel
        { "ordinary", new[] { new[] { 0, 0 }, new[] { 1, 0 } }, SceneNames.HorseSelection, true, RaceTypes.Ordinary },
        { "hurdles", new[] { new[] { 0, 1 }, new[] { 1, 2 } }, SceneNames.HorseSelection, true, RaceTypes.Hurdles },
        { "time trial", new[] { new[] { 0, 2 }, new[] { 2, 3 } }, SceneNames.HorseSelection, true, RaceTypes.TimeTrial },
        { "training", new[] { new[] { 0, 3 } }, SceneNames.Training, false, RaceTypes.Training },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_banner_goes_on_every_way_to_the_shop_and_stays_on_the_others(string path, int[][] taps, string scene, bool bannerHidden, int raceType)
    {
        var menu = new Menu(BridgeMode.Test, rewards: false);
        Assert.True(menu.Rig.Ads.Banner!.IsOnScreen, path);
        // Each pair is a row and an index: { 0, 2 } then { 2, 3 } picks the time trial and then
        // track 3. Any row other than 0 or 1 means the track row.
        foreach (var tap in taps)
            menu.Tap(tap[0] switch { 0 => menu.Control.type, 1 => menu.Control.levels, _ => menu.Control.timetriallevel }, tap[1]);
        Assert.Equal(scene, menu.Scene);
        Assert.Equal(bannerHidden, !menu.Rig.Ads.Banner!.IsOnScreen);
        // The race type must be stored by the time the next scene is active.
        Assert.Equal(raceType, menu.Store.GetInt("type"));
        if (raceType == RaceTypes.TimeTrial) Assert.Equal(3, menu.Store.GetInt("track"));
    }

    [Fact]
    public void Back_to_the_title_keeps_the_banner()
    {
        var menu = new Menu(BridgeMode.Test, rewards: false);
        menu.Tap(menu.Control.back, 0);
        Assert.Equal(SceneNames.Load, menu.Scene);
        Assert.True(menu.Rig.Ads.Banner!.IsOnScreen);
    }

    [Fact]
    public void The_sound_pictures_switch_the_menu_music()
    {
        var menu = new Menu(BridgeMode.Test, rewards: false);
        var music = menu.Rig.Engine.FindObject("menu")!.GetComponent<SoundSource>()!;
        Assert.True(music.IsPlaying);
        Assert.True(menu.Shown("soundOn"));

        menu.Tap(menu.Control.mainmenu, 6);
        // The stored value is reversed from what its name suggests: 1 means silent and 0 means
        // playing.
        Assert.Equal(1, menu.Store.GetInt("sound"));
        Assert.False(music.IsPlaying);
        Assert.True(menu.Shown("soundOff"));
        Assert.False(menu.Shown("soundOn"));

        menu.Tap(menu.Control.mainmenu, 7);
        Assert.Equal(0, menu.Store.GetInt("sound"));
        Assert.True(music.IsPlaying);
        Assert.True(menu.Shown("soundOn"));
    }

    [Fact]
    public void With_sound_off_the_menu_starts_silent()
    {
        // The value is seeded before the start, so the music must not begin at all, and the
        // pictures must agree with it.
        var menu = new Menu(BridgeMode.Test, rewards: false, before: s => s.SetInt("sound", 1));
        Assert.False(menu.Rig.Engine.FindObject("menu")!.GetComponent<SoundSource>()!.IsPlaying);
        Assert.True(menu.Shown("soundOff"));
        Assert.False(menu.Shown("soundOn"));
    }

    [Fact]
    public void Panels_slide_for_two_seconds_after_each_change()
    {
        var menu = new Menu(BridgeMode.Test, rewards: false);
        // 2.1 seconds passes the two-second slide, after which the time flag is cleared.
        menu.Rig.Host.StepSeconds(2.1f);
        Assert.False(menu.Control.time);
        // The panels come to rest near their targets, not exactly on them: panel 1 within 0.02 of
        // -0.3, panel 0 close to -2.
        Assert.InRange(menu.Control.menu[1]!.Transform.Position.X, -0.32f, -0.28f);
        Assert.InRange(menu.Control.menu[0]!.Transform.Position.X, -2.01f, -1.9f);

        menu.Tap(menu.Control.type, 0);
        Assert.True(menu.Control.time);
        // A tap on type[0] sets typep to 1 and leaves the other two at zero, so one choice is in
        // force at a time.
        Assert.Equal((0f, 0f, 1f), (menu.Control.menup, menu.Control.backp, menu.Control.typep));
        menu.Rig.Host.StepSeconds(2.1f);
        Assert.InRange(menu.Control.menu[2]!.Transform.Position.X, -0.32f, -0.28f);
        // The panel being left goes to about -1 here, not to -2 as panel 0 did.
        Assert.InRange(menu.Control.menu[1]!.Transform.Position.X, -1.01f, -0.95f);
        var resting = menu.Control.menu[2]!.Transform.Position;
        // Once the slide is over the position must stay exactly equal, with no drift.
        menu.Rig.Host.StepSeconds(1f);
        Assert.Equal(resting, menu.Control.menu[2]!.Transform.Position);
    }

    [Fact]
    public void The_background_cameras_take_turns()
    {
        var menu = new Menu(BridgeMode.Test, rewards: false);
        // Gives the slot of the camera that is both enabled and the one the engine draws with, or
        // -1 if none is.
        int Active() => Array.FindIndex(menu.Control.cameras, c => c is not null && c.enabled && c == menu.Rig.Engine.ActiveCamera);
        Assert.Equal(1, Active());
        // The first change falls between 10.1 and 10.3 seconds. After that, steps of 6 seconds
        // each bring the next camera: 2 at 10.3, 3 at 16.3, and back to 1 at 22.3.
        menu.Rig.Host.StepSeconds(10.1f);
        Assert.Equal(1, Active());
        menu.Rig.Host.StepSeconds(0.2f);
        Assert.Equal(2, Active());
        menu.Rig.Host.StepSeconds(6f);
        Assert.Equal(3, Active());
        menu.Rig.Host.StepSeconds(6f);
        Assert.Equal(1, Active());
    }
}
