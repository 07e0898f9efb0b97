namespace Orbitfall.Desktop.Tests.Hosting;

public class RefusalScreenTests
{
    // Words stay whole where they fit; a word longer than a line (a path) is cut; too many lines end in "...".
    [Theory]
    [InlineData("short", 10, 3, new[] { "short" })]
    [InlineData("one two three four", 9, 5, new[] { "one two", "three", "four" })]
    [InlineData("levels/abcdefghij.json bad", 8, 5, new[] { "levels/a", "bcdefghi", "j.json", "bad" })]
    [InlineData("a b c d e f", 3, 2, new[] { "a b", "..." })]
    [InlineData("aaa bbb ccc ddd", 7, 1, new[] { "aaa..." })]
    public void A_reason_is_wrapped_onto_lines_that_fit(string text, int width, int maxLines, string[] expected)
    {
        var lines = RefusalScreen.Wrap(text, width, maxLines);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= width, l));
    }
}
