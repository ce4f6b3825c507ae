/*
 * Tests the music switch and the ChangeState hook. The "music" entry in the store drives the
 * switch: its buttons write 0 or 1, and each frame the master volume and the two pictures follow
 * the stored value. A missing entry is set to 1, both on a first start and after the saved game is
 * cleared.
 */
namespace Furlong.Game.Tests.Channel;

public class MusicAndStateTests
{
    [Fact]
    public void A_first_start_switches_the_music_on()
    {
        var game = ChannelGame.Start(e => ChannelObjects.AddMusicSwitch(e, new(0.9f, 0.1f), default));
        Assert.Equal(1, game.Store.GetInt("music"));
        Assert.Equal(1f, game.Engine.Sound.MasterVolume);
        Assert.True(game.Object("music_on").ActiveSelf);
        Assert.False(game.Object("music_off").ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0f, false)]
    [InlineData(1, 1f, true)]
    [InlineData(2, 0.5f, null)] // something else wrote 2: nothing changes
    public void The_stored_switch_sets_the_volume_and_pictures_from_the_next_frame(int music, float volume, bool? onShown)
    {
        var game = ChannelGame.Start(e => ChannelObjects.AddMusicSwitch(e, new(0.9f, 0.1f), default));
        // Half volume with both pictures hidden is a state that neither setting produces, so rows
        // 0 and 1 must visibly change it and row 2 must leave it as it is.
        game.Engine.Sound.MasterVolume = 0.5f;
        game.Object("music_on").SetActive(false);
        game.Object("music_off").SetActive(false);
        game.Store.SetInt("music", music);
        game.Host.Step();
        Assert.Equal(volume, game.Engine.Sound.MasterVolume);
        Assert.Equal(onShown ?? false, game.Object("music_on").ActiveSelf);
        // True only when onShown is false, the row for music 0. For null both pictures are
        // expected to stay hidden.
        Assert.Equal(onShown is bool on && !on, game.Object("music_off").ActiveSelf);
    }

    [Theory]
    [InlineData("Delete key")]
    [InlineData("clean button")]
    public void Clearing_the_saved_game_leaves_the_music_on_as_on_a_first_start(string how)
    {
        // "hw" is a channel on which the clean button shows, as the second case needs to click it.
        var activity = new Furlong.Engine.Headless.RecordingHostActivity().Answer("getChannel", "hw");
        var game = ChannelGame.Start(e =>
        {
            ChannelObjects.AddMusicSwitch(e, new(0.9f, 0.1f), default);
            ChannelObjects.AddChannelButton(e, BTN.Clean, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero);
        }, onAndroid: true, activity: activity);
        // The music is turned off first, so that finding it on after the clearing is a real
        // change.
        game.Host.ClickOn("music_on");
        Assert.Equal(0f, game.Engine.Sound.MasterVolume);

        if (how == "Delete key")
        {
            // The key asks first; the player answers yes.
            game.Host.PressKey(KeyCode.Delete);
            game.Host.Step(2);
            game.Host.ClickGui(LocalizationManager.For(game.Engine).GetText("settings.reset.yes"));
            game.Host.Step(2);
        }
        else game.Host.ClickOn("Btn_Clean");
        // One more frame lets the switch notice the missing entry, write 1 again and restore the
        // volume and pictures.
        game.Host.Step();

        Assert.Equal(1, game.Store.GetInt("music"));
        Assert.Equal(1f, game.Engine.Sound.MasterVolume);
        Assert.True(game.Object("music_on").ActiveSelf);
        Assert.False(game.Object("music_off").ActiveSelf);
    }

    [Fact]
    public void The_switch_buttons_turn_the_sound_off_and_on()
    {
        var game = ChannelGame.Start(e => ChannelObjects.AddMusicSwitch(e, new(0.5f, 0.5f), default));
        game.Host.ClickOn("music_on");
        Assert.Equal(0, game.Store.GetInt("music"));
        Assert.Equal(0f, game.Engine.Sound.MasterVolume);
        // This click relies on the one before: the "off" picture shows only while the stored value
        // is 0.
        game.Host.ClickOn("music_off");
        Assert.Equal(1f, game.Engine.Sound.MasterVolume);
    }

    [Fact]
    public void A_state_hook_reports_its_number_every_time_its_object_is_shown()
    {
        var game = ChannelGame.Start(e => e.CreateObject("Screen").AddComponent<ChangeState>().Num = 4);
        var screen = game.Object("Screen");
        for (int i = 0; i < 2; i++) { screen.SetActive(false); game.Host.Step(); screen.SetActive(true); game.Host.Step(); }
        // One report from the start, when the object is first shown, and one for each of the two
        // rounds. Hiding adds none.
        Assert.Equal(3, game.Log.Count("changeState4"));
    }
}
