namespace Furlong.Game.Tests.Race;

public class LapChooserTests
{
    private static SceneHarness Chooser() => new(LapChooserScene.Build, s => StoreKeys.Laps.Write(s, 7));

    [Theory]
    // presses (F fewer, M more) -> laps stored, picture shown
    [InlineData("", 2, 1)]
    [InlineData("F", 1, 0)]
    [InlineData("M", 3, 2)]
    [InlineData("MM", 5, 3)]
    [InlineData("FM", 2, 1)]
    [InlineData("MMMMMM", 10, 4)]
    [InlineData("MMMMMMF", 5, 3)]
    [InlineData("FFF", 1, 0)]
    public void The_arrows_step_through_1_2_3_5_and_10_laps(string presses, int laps, int shownIndex)
    {
        var race = Chooser();
        race.Host.Step();
        Assert.Equal(2, StoreKeys.Laps.Read(race.Store));
        foreach (char c in presses)
            race.Host.ClickOn(c == 'F' ? LapChooserScene.FewerName : LapChooserScene.MoreName);
        Assert.Equal(laps, StoreKeys.Laps.Read(race.Store));
        var chooser = race.Engine.FindAll<lapchange>()[0];
        for (int k = 0; k < 5; k++)
            Assert.Equal(k == shownIndex, chooser.lapgui[k].Object.ActiveSelf);
        if (presses.Length > 0) Assert.Equal(laps.ToString(), race.Engine.Log.Lines[^1]);
    }
}
