/*
 * Runs levelselection over five hidden tracks with a stored track number, then reads which track
 * objects are active as a string of ones and zeros.
 */
namespace Furlong.Game.Tests.Rules;

public class LevelSelectionTests
{
    [Theory]
    [InlineData(2, "00100")]
    [InlineData(0, "10000")]
    [InlineData(5, "00000")]
    [InlineData(-1, "00000")]
    public void Only_the_chosen_track_is_shown(int track, string expectedShown)
    {
        var game = new RulesHarness(e =>
        {
            var tracks = new SceneObject[5];
            for (int i = 0; i < tracks.Length; i++)
            {
                tracks[i] = e.CreateObject("Track" + i);
                // Tracks start hidden, so a 1 in the result means the component showed that track.
                // Track 2 gives "00100"; 5 and -1 lie outside 0 to 4 and must show nothing.
                tracks[i].SetActive(false);
            }
            e.CreateObject("Selection").AddComponent<levelselection>().tracks = tracks;
        }, s => StoreKeys.Track.Write(s, track));

        var shown = string.Concat(Enumerable.Range(0, 5).Select(i => game.Engine.FindObjectIncludingInactive("Track" + i)!.ActiveSelf ? '1' : '0'));
        Assert.Equal(expectedShown, shown);
    }
}
