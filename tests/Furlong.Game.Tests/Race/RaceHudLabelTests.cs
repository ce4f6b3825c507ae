/*
 * Starts the normal race scene once for each language and compares the three control buttons'
 * labels with the expected words. The language goes into the store before the game starts.
 */
namespace Furlong.Game.Tests.Race;

/// <summary>The words on the race's buttons are in the game's language; the buttons keep their names.</summary>
public class RaceHudLabelTests
{
    [Theory]
    [InlineData("zh", "跑", "跳", "视角")]
    [InlineData("en", "RUN", "JUMP", "View")]
    public void The_run_jump_and_camera_buttons_are_labelled_in_the_game_s_language(string language, string run, string jump, string camera)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 3, GameScenes = true }).Start(SceneNames.Normal);
        var engine = game.Engine;
        game.Host.Step();

        // A missing object, component or picture throws here, so a renamed button also fails the
        // test.
        string LabelOf(string name) => engine.FindObject(name)!.GetComponent<ScreenPicture>()!.Picture!.Label!;
        Assert.Equal((run, jump, camera), (LabelOf(RaceHud.RunButtonName), LabelOf(RaceHud.JumpButtonName), LabelOf(RaceHud.CameraButtonName)));
    }
}
