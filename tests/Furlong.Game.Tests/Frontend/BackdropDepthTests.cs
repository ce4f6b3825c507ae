namespace Furlong.Game.Tests.Frontend;

/// <summary>
/// The window draws the screen's pictures and texts from the lowest depth up, so anything placed below
/// a screen's backdrop is painted over by it and never seen.
/// </summary>
public class BackdropDepthTests
{
    [Fact]
    public void Nothing_on_a_screen_lies_below_its_backdrop()
    {
        var hidden = new List<string>();
        int screens = 0;
        foreach (var entry in GameScenes.BuildList)
        {
            var game = new GameFixture(new GameFixtureOptions { GameScenes = true, GameResources = true, ScreenSize = (1280, 720) });
            game.Start(entry.Name);
            game.Host.Step(2);
            if (game.Engine.FindObjectIncludingInactive("Backdrop") is not { } backdrop) continue;
            screens++;
            float floor = backdrop.Transform.Position.Z;
            foreach (var element in game.Engine.ScreenElements)
                if (element.Object != backdrop && element.Transform.Position.Z < floor) hidden.Add($"{entry.Name}: {element.Name}");
        }
        Assert.True(screens >= 3, $"only {screens} screens with a backdrop were found");
        Assert.Empty(hidden);
    }
}
