using Furlong.Engine;

namespace Furlong.Bench;

/// <summary>The game's own race scenes with a scripted player; they join the benchmark once the game registers them.</summary>
internal static class GameRace
{
    public static readonly string[] SceneNames = { "game_normal", "game_hurdles" };

    public static IEnumerable<string> AvailableScenes()
    {
        var engine = new Furlong.Engine.Engine();
        Furlong.Game.Scenes.GameScenes.Register(engine);
        return SceneNames.Where(engine.Scenes.Contains).ToArray();
    }

    public static BenchResult? Run(string scene, FrameMeter meter, BenchOptions o, int maxFrames)
    {
        _ = meter; _ = o; _ = maxFrames;
        Console.Error.WriteLine($"scene \"{scene}\" is not in the game's build yet");
        return null;
    }
}
