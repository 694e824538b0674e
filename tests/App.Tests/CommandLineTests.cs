/*
 * Checks that CommandLine.Parse accepts a --size of at least 360x480, refuses smaller or
 * incomplete ones, and leaves both dimensions null without the option.
 */
namespace App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows sit on each limit: 359 fails on width alone, 479 on height alone, and 360x480
    /// itself passes. "540" has no height and must produce the same message naming the minimum.
    /// </summary>
    [Theory]
    [InlineData("320x240", false)]
    [InlineData("359x960", false)]
    [InlineData("540x479", false)]
    [InlineData("360x480", true)]
    [InlineData("1366x768", true)]
    [InlineData("540", false)]
    public void A_window_size_below_the_smallest_the_screens_are_laid_out_for_is_refused(string size, bool accepted)
    {
        if (accepted)
        {
            var options = CommandLine.Parse(["--size", size]);
            Assert.Equal(size, $"{options.Width}x{options.Height}");
        }
        else
        {
            var error = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--size", size]));
            Assert.Contains("360x480", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_a_size_the_window_chooses_its_own()
    {
        var options = CommandLine.Parse([]);
        Assert.Null(options.Width);
        Assert.Null(options.Height);
    }
}
