using GameCore.Records;

namespace GameCore.Tests.Records;

public class LevelStarsTests
{
    // The close-call line is LevelStars.CloseCallFill; the cases sit on either side of it.
    [Theory]
    [InlineData(false, 0.2f, 10.0, 60f, 0)] // lost: nothing, however it went
    [InlineData(true, 0.99f, 90.0, 60f, 1)] // won, a planet nearly burst, over par
    [InlineData(true, 0.5f, 90.0, 60f, 2)] // kept clear, over par
    [InlineData(true, 0.99f, 30.0, 60f, 2)] // close call, within par
    [InlineData(true, 0.5f, 30.0, 60f, 3)] // everything
    [InlineData(true, 0.5f, 60.0, 60f, 3)] // the par itself counts
    [InlineData(true, 0.5f, 60.01, 60f, 2)] // a hundredth over does not
    [InlineData(true, LevelStars.CloseCallFill, 30.0, 60f, 3)] // at the line is still clear
    [InlineData(true, LevelStars.CloseCallFill + 0.001f, 30.0, 60f, 2)]
    [InlineData(true, 0.5f, 1.0, 0f, 2)] // no par: two to win, however fast
    [InlineData(true, 0.99f, 1.0, 0f, 1)]
    [InlineData(true, float.NaN, 30.0, 60f, 2)] // a fill that is no number is no clear level
    [InlineData(true, 0.5f, -1.0, 60f, 2)] // a time that is no time beats no par
    public void Stars_follow_the_win_the_close_call_and_the_par(bool won, float peakFill, double seconds, float par, int stars)
    {
        Assert.Equal(stars, LevelStars.Count(won, peakFill, seconds, par));
        Assert.InRange(stars, 0, LevelStars.Most(par));
    }
}
