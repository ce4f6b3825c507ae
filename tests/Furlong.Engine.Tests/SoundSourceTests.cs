/*
 * Checks that a sound source plays only while its object and that object's parent are active, and
 * that deactivation discards its playing or paused state. Source builds a "horse" with a child
 * "hooves" carrying a looping clip, and the tests then switch either object off and on.
 */
namespace Furlong.Engine.Tests;

/// <summary>A sound belongs to its object: only an object that is in the scene makes it heard.</summary>
public class SoundSourceTests
{
    private static (TestWorld World, SoundSource Sound) Source(bool parentActive, bool ownActive)
    {
        // Assigned inside the build callback, which Started runs before it returns.
        SoundSource sound = null!;
        var world = TestWorld.Started(e =>
        {
            var parent = e.CreateObject("horse");
            var child = e.CreateObject("hooves", parent);
            sound = child.AddComponent<SoundSource>();
            sound.Clip = "gallop";
            sound.Loop = true;
            parent.SetActive(parentActive);
            child.SetActive(ownActive);
        });
        world.Host.Step();
        return (world, sound);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void Play_sounds_only_on_an_object_active_in_the_scene(bool parentActive, bool ownActive, bool heard)
    {
        var (world, sound) = Source(parentActive, ownActive);
        // Taken as a baseline, so the check covers this Play call alone: the count rises by one if
        // heard and stays put otherwise.
        int before = sound.PlayCount;
        sound.Play();
        world.Host.Step();
        Assert.Equal(heard, sound.IsPlaying);
        Assert.Equal(heard ? before + 1 : before, sound.PlayCount);
    }

    [Theory]
    [InlineData("horse")]
    [InlineData("hooves")]
    public void Deactivating_the_object_or_a_parent_stops_its_sources_and_they_stay_quiet(string deactivated)
    {
        var (world, sound) = Source(true, true);
        sound.Play();
        world.Host.Step();
        world.Object(deactivated).SetActive(false);
        // No frame runs in between, so SetActive itself must stop the sound, also when it is the
        // parent that is switched off.
        Assert.False(sound.IsPlaying);
        Assert.False(sound.IsPaused);
        sound.UnPause();
        sound.Play();
        world.Host.Step();
        Assert.False(sound.IsPlaying, "an inactive object cannot be made to sound");

        // The lookup works here because TestWorld.Object also finds inactive objects.
        world.Object(deactivated).SetActive(true);
        Assert.False(sound.IsPlaying, "coming back does not start a sound by itself");
        sound.Play();
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void A_paused_source_on_an_object_put_away_is_not_resumed()
    {
        var (world, sound) = Source(true, true);
        sound.Play();
        sound.Pause();
        // Off and on again without a frame between, so a check made once per frame would miss the
        // change and keep the pause.
        world.Object("horse").SetActive(false);
        world.Object("horse").SetActive(true);
        sound.UnPause();
        Assert.False(sound.IsPlaying, "the pause was lost with the object: nothing to go on from");
    }
}
