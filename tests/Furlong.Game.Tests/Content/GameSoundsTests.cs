/*
 * Checks that the game's sounds have recipes, that looping ones repeat without an audible seam,
 * and that scenes ask only for clips with a recipe. GameSoundsTests works on the recipes
 * themselves, with no game running. SceneSoundTests starts the scenes one by one and looks up the
 * clip of each sound source in the engine's sound system.
 */
namespace Furlong.Game.Tests.Content;

public class GameSoundsTests
{
    [Fact]
    public void Every_sound_the_game_plays_is_registered_once()
    {
        var sound = new SoundSystem();
        GameSounds.RegisterAll(sound);
        // Equal counts, together with a recipe found for each id below, leave no room for a
        // doubled or stray recipe.
        Assert.Equal(SoundIds.All.Count, GameSounds.All().Count);
        foreach (var id in SoundIds.All)
        {
            var recipe = sound.RecipeOf(id);
            Assert.True(recipe is not null, $"no recipe for {id}");
            Assert.Equal(recipe!.Length, sound.LengthOf(id));
        }
        foreach (var id in new[] { SoundIds.Gallop, SoundIds.Crowd, SoundIds.Wind, SoundIds.MenuMusic, SoundIds.ShopMusic })
            Assert.True(sound.RecipeOf(id)!.Loop, $"{id} should loop");
        Assert.False(sound.RecipeOf(SoundIds.StartShot)!.Loop);
    }

    [Fact]
    public void Loops_join_without_a_cut_note()
    {
        foreach (var recipe in GameSounds.All())
        {
            foreach (var layer in recipe.Layers)
            {
                // A layer without a duration lasts to the end of the recipe, so its end equals
                // Length. The small allowance in the check absorbs float rounding.
                float end = layer.Start + (layer.Duration ?? recipe.Length - layer.Start);
                Assert.True(end <= recipe.Length + 1e-4f, $"{recipe.Id}: a layer runs past the end");
                if (!recipe.Loop || layer.Pulse is not { } pulse) continue;
                // Every pulse note ends before the next period, and the periods fill the loop exactly.
                Assert.True(pulse.Offset + pulse.Period * pulse.Duty <= pulse.Period + 1e-4f, $"{recipe.Id}: a pulse note spills over");
                // A loop 2 seconds long with a period of 0.5 holds 4 periods and joins cleanly; a
                // period of 0.6 would give 3.33 and cut the last one short.
                float periods = recipe.Length / pulse.Period;
                Assert.Equal(MathF.Round(periods), periods, 0.001f);
            }
            if (recipe.Loop)
                foreach (var layer in recipe.Layers)
                    if (layer.Tremolo is { } tremolo && tremolo.Rate > 0)
                    {
                        // The tremolo needs a whole number of cycles too, or the volume would jump
                        // where the loop starts again.
                        float cycles = recipe.Length * tremolo.Rate;
                        Assert.Equal(MathF.Round(cycles), cycles, 0.001f);
                    }
        }
    }

    [Fact]
    public void The_countdown_beeps_rise_in_pitch()
    {
        // ToDictionary throws if two recipes share an id, so a duplicate fails here as well.
        var all = GameSounds.All().ToDictionary(r => r.Id);
        float Pitch(string id) => all[id].Layers[0].StartFrequency;
        Assert.True(Pitch(SoundIds.BeepLow) < Pitch(SoundIds.BeepMid));
        Assert.True(Pitch(SoundIds.BeepMid) < Pitch(SoundIds.BeepHigh));
    }
}

public class SceneSoundTests
{
    public static TheoryData<string> Scenes()
    {
        // This game is built just to read the scene names, so a newly added scene gets its own
        // case without a change here.
        var engine = new GameFixture(new GameFixtureOptions { CatchErrors = true, GameScenes = true }).Engine;
        var names = new TheoryData<string>();
        for (int i = 0; i < engine.Scenes.Count; i++) names.Add(engine.Scenes.NameAt(i));
        return names;
    }

    // A clip id that no recipe answers plays as silence on the desktop, with nothing else to show for it.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_sound_a_scene_sets_up_has_a_recipe(string scene)
    {
        // Faults are caught, as in the shipped game: this test asks only which clips the scene sets up.
        var game = new GameFixture(new GameFixtureOptions { CatchErrors = true, GameScenes = true }).Start(scene);
        var engine = game.Engine;
        game.Host.Step();
        // Inactive objects are included because a source on a hidden panel would otherwise go
        // unchecked until it is shown. Sources with an empty clip have nothing to look up and are
        // skipped.
        foreach (var source in engine.FindAll<SoundSource>(includeInactive: true))
            if (source.Clip.Length > 0)
                Assert.True(engine.Sound.RecipeOf(source.Clip) is not null, $"{scene}: \"{source.Object.Name}\" plays \"{source.Clip}\", which has no recipe");
    }
}
