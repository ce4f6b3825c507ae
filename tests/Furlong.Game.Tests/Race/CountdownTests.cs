/*
 * Checks what happens between loading a race and the go: countdown pictures, beeps, start gun,
 * background sounds, the chosen horse model and the message to the host. Most tests step simulated
 * time to a point between two changes and then read the Start key, the visible sprite or a play
 * count. The Start key links the parts, since it reads 0 during the count and 1 once the race
 * runs. Small scenes cover the countdown, horse chooser and training timer, while the host message
 * is checked in full game scenes.
 */
namespace Furlong.Game.Tests.Race;

public class CountdownTests
{
    private static readonly RaceSoundSet Sounds = new("hoof", "gallop", new[] { "beep1", "beep2", "beep3" }, "shot", new[] { "crowd", "wind" });

    /// <summary>
    /// Start is stored as 1 beforehand, so a test that reads 0 during the count proves that the
    /// countdown resets it. For the Sound key, 0 means sound on and 1 means sound off, as the
    /// expected play counts show.
    /// </summary>
    private static StripFixture Race(int sound) => new(
        s => { StoreKeys.Sound.Write(s, sound); StoreKeys.Start.Write(s, 1); },
        b => { b.AddCountdown(Sounds); b.AddHorseChooser(Sounds); b.AddStartGun(Sounds); });

    /// <summary>
    /// Returns null when no sprite is visible and the sprite's name when one is. Several visible
    /// sprites give a comma-joined list, which matches no expected name and so fails the test with
    /// the names in the message.
    /// </summary>
    private static string? Shown(timer t)
    {
        var sprites = new[] { t.sprite1, t.sprite2, t.sprite3, t.sprite4, t.sprite5, t.sprite6 };
        var shown = sprites.Where(s => s!.ActiveInHierarchy).Select(s => s!.Name).ToArray();
        return shown.Length == 1 ? shown[0] : shown.Length == 0 ? null : string.Join(",", shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_countdown_shows_a_picture_a_second_and_starts_the_race_at_five_seconds(int sound)
    {
        var race = Race(sound);
        var t = race.Builder.Countdown!;
        var beeps = t.Object.GetComponents<SoundSource>();
        // The half second puts each reading in the middle of a picture's second: 0.5, 1.5, 2.5,
        // 3.5 and 4.5 s. The loop ends at 5.5 s, half a second after the go.
        race.Host.StepSeconds(0.5f);
        Assert.Equal(0, StoreKeys.Start.Read(race.Store));
        Assert.False(race.Horse.enabled, "the horse is held until the go step");
        var seen = new List<string?>();
        for (int second = 0; second < 5; second++)
        {
            seen.Add(Shown(t));
            // Read on every pass, so a race that starts early fails at the second where it
            // happens.
            Assert.Equal(0, StoreKeys.Start.Read(race.Store));
            race.Host.StepSeconds(1f);
        }
        Assert.Equal(new[] { "Countdown5", "Countdown4", "Countdown3", "Countdown2", "Countdown1" }, seen);
        Assert.Equal("CountdownGO!", Shown(t));
        Assert.Equal(1, StoreKeys.Start.Read(race.Store));
        Assert.True(race.Horse.enabled);
        Assert.InRange(t.starttime, 4.99f, 5.2f); // each wait ends on the first frame at or after its second
        // With sound on, each of the three sources has played four times by now. With sound off,
        // none has played.
        Assert.Equal(sound == 0 ? new[] { 4, 4, 4 } : new[] { 0, 0, 0 }, beeps.Select(b => b.PlayCount).ToArray());

        Assert.True(t.text!.ActiveInHierarchy, "GO! stays up for a moment after the go");
        race.Host.StepSeconds(0.5f);
        Assert.False(t.text.ActiveSelf);
        Assert.False(t.numbers!.ActiveSelf);
        Assert.False(t.border!.ActiveSelf);
        // ActiveSelf is read on each child because a child under an inactive parent is hidden
        // anyway. This shows that the children themselves were switched off.
        Assert.All(t.text.Transform.Children, c => Assert.False(c.Object.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 0)]
    public void The_start_gun_and_background_sounds_start_once_with_the_race_and_only_with_sound_on(int sound, int shots, int background)
    {
        var race = Race(sound);
        var shot = race.Engine.FindObject("gunshot")!.GetComponent<SoundSource>()!;
        var crowd = race.Builder.HorseChooser!.a;
        // At 4.5 s the go is still half a second away, so nothing may have played. The next wait
        // ends at 8.5 s, late enough for a repeated shot to show up as a count above 1.
        race.Host.StepSeconds(4.5f);
        Assert.Equal(0, shot.PlayCount);
        Assert.All(crowd, c => Assert.Equal(0, c.PlayCount));
        race.Host.StepSeconds(4f);
        Assert.Equal(shots, shot.PlayCount);
        Assert.All(crowd, c => Assert.Equal(background, c.PlayCount));
    }

    [Fact]
    public void A_longer_count_changes_no_picture_until_five_and_still_starts_at_zero()
    {
        // With seven seconds to count, 1.5 s leaves 5.5 and no picture. At 2.5 s there are 4.5
        // left and "Countdown5" is up, and at 7.5 s the count is over.
        var race = new StripFixture(extra: b => b.AddCountdown(Sounds, seconds: 7));
        var t = race.Builder.Countdown!;
        race.Host.StepSeconds(1.5f);
        Assert.Null(Shown(t));
        Assert.Equal(0, t.Object.GetComponents<SoundSource>().Sum(b => b.PlayCount));
        race.Host.StepSeconds(1f);
        Assert.Equal("Countdown5", Shown(t));
        race.Host.StepSeconds(5f);
        Assert.Equal(1, StoreKeys.Start.Read(race.Store));
        Assert.InRange(t.starttime, 6.99f, 7.2f);
    }

    /// <summary>
    /// The valid indexes are 0 to 5, so 6 is the first value past the end.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(6, 0)]      // out of range: the first horse, as the scene's rig falls back to it
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue, 0)]
    public void The_horse_chooser_switches_on_the_model_chosen_in_the_shop(int stored, int shown)
    {
        var race = new SceneHarness(e =>
        {
            // The models start switched off, so an active one must have been switched on by the
            // chooser.
            var models = Enumerable.Range(0, 6).Select(i => { var o = e.CreateObject("model" + i); o.SetActive(false); return o; }).ToArray();
            e.CreateObject("horses").AddComponent<horses>().horse = models;
        }, s => StoreKeys.Horse.Write(s, stored));
        // The search has to include inactive objects, because five of the six models are expected
        // to be off.
        for (int i = 0; i < 6; i++)
            Assert.Equal(i == shown, race.Engine.FindObjectIncludingInactive("model" + i)!.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneNames.Normal, RaceTypes.Ordinary, 1)]
    [InlineData(SceneNames.Hurdles, RaceTypes.Hurdles, 1)]
    [InlineData(SceneNames.Training, RaceTypes.Training, 0)]
    public void A_race_scene_with_a_countdown_tells_the_host_state_2_once(string scene, int type, int told)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, type);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1 / 60f, GameScenes = true }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        host.Step();
        // The message must be there after the first step. The second count comes 8 s later, well
        // past a five-second countdown, and shows that it is not repeated.
        Assert.Equal(told, engine.Log.Lines.Count(l => l == "changeState2"));
        host.StepSeconds(8f);
        Assert.Equal(told, engine.Log.Lines.Count(l => l == "changeState2"));
    }

    [Fact]
    public void Training_sets_the_race_running_one_second_after_it_starts()
    {
        var race = new SceneHarness(e => e.CreateObject("training").AddComponent<training>());
        // The two waits bracket the one-second mark, ending at 0.96 s and 1.06 s.
        race.Host.StepSeconds(0.96f);
        Assert.Equal(0, StoreKeys.Start.Read(race.Store));
        race.Host.StepSeconds(0.1f);
        Assert.Equal(1, StoreKeys.Start.Read(race.Store));
    }
}
