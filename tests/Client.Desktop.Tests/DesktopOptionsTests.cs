/*
 * Passes argument lists straight to DesktopOptions.Parse and checks the parsed result or the
 * error.
 */
namespace Client.Desktop.Tests;

/// <summary>The executable's options that the sample game's demo views use.</summary>
public sealed class DesktopOptionsTests
{
    [Fact]
    public void The_demo_option_carries_its_name_and_leaves_the_rest_to_the_client()
    {
        var options = DesktopOptions.Parse(["--frames", "10", "--demo", "text", "--other"]);
        Assert.Equal("text", options.Demo);
        // The frames option and its value are consumed too, so only the unknown argument remains.
        Assert.Equal(["--other"], options.Rest);
        Assert.Null(DesktopOptions.Parse(["--frames", "10"]).Demo);
    }

    /// <summary>
    /// The name may be missing, empty, or replaced by another option, which must not be taken as
    /// the name.
    /// </summary>
    [Theory]
    [InlineData("--demo")]
    [InlineData("--demo", "")]
    [InlineData("--demo", "--frames", "10")]
    public void The_demo_option_without_a_name_is_a_usage_error(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains("--demo needs the name of a demo view", e.Message);
    }
}
