namespace Furlong.Game.Tests.Replays;

/// <summary>Which finishes make a photo finish: the first two close, or the player close to a neighbour.</summary>
public sealed class PhotoFinishTests
{
    [Theory]
    // finish times of horses 0 (the player) to 3, -1 for a horse that did not finish; the pair and margin expected, or -1
    [InlineData(new[] { 30.00f, 30.05f, 31.0f, 32.0f }, 0, 1, 0.05f)]
    [InlineData(new[] { 30.50f, 30.00f, 30.08f, 32.0f }, 1, 2, 0.08f)] // the first two, the player third
    [InlineData(new[] { 31.00f, 30.00f, 30.95f, 33.0f }, 2, 0, 0.05f)] // the player just behind the second
    [InlineData(new[] { 31.00f, 30.00f, 32.00f, 31.09f }, 0, 3, 0.09f)] // the player just ahead of the fourth
    [InlineData(new[] { 30.00f, 31.00f, 32.00f, 33.0f }, -1, -1, 0f)]  // all clear
    [InlineData(new[] { 30.00f, 30.30f, 33.00f, 33.05f }, -1, -1, 0f)] // close, but neither first two nor the player's
    [InlineData(new[] { 30.00f, -1f, -1f, -1f }, -1, -1, 0f)]          // one finisher
    [InlineData(new[] { -1f, 30.00f, 30.02f, -1f }, 1, 2, 0.02f)]      // the player out, the first two close
    public void A_photo_finish_is_the_first_two_or_the_player_and_a_neighbour_within_a_tenth(float[] times, int first, int second, float margin)
    {
        var finish = times.Select(t => t < 0 ? (float?)null : t).ToArray();
        var photo = PhotoFinish.Decide(finish, player: 0);
        if (first < 0) { Assert.Null(photo); return; }
        Assert.NotNull(photo);
        Assert.Equal((first, second), (photo!.Value.First, photo.Value.Second));
        Assert.Equal(margin, photo.Value.Margin, 3);
    }
}
