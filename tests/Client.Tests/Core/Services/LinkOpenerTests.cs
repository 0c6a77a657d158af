/*
 * Tests how addresses leave the game: through a replaceable static opener, after a check that
 * demands a scheme, and on the desktop as a process argument. No case launches a program.
 */
using Client.Core;

namespace Client.Tests.Helpers;

public class LinkOpenerTests
{
    private sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = [];
        public void Open(string url) => Opened.Add(url);
    }

    [Fact]
    public void OpenURL_goes_through_the_current_opener()
    {
        // Current is static, so it is restored in the finally block; otherwise later tests would
        // write to this recorder.
        ILinkOpener previous = ILinkOpener.Current;
        var recorder = new RecordingOpener();
        try
        {
            ILinkOpener.Current = recorder;
            CgUtil.OpenURL("https://example.org/a?b=1");
        }
        finally
        {
            ILinkOpener.Current = previous;
        }
        Assert.Equal(["https://example.org/a?b=1"], recorder.Opened);
    }

    /// <summary>
    /// The scheme is the text before the colon, returned in lower case; digits, '+', '.' and '-'
    /// may follow its first letter.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/x", "https")]
    [InlineData("HTTP://example.org", "http")]
    [InlineData("mailto:someone@example.org", "mailto")]
    [InlineData("market+app.x-y:open", "market+app.x-y")]
    public void Addresses_with_a_scheme_are_accepted(string url, string scheme)
    {
        Assert.Equal(scheme, ILinkOpener.RequireOpenableAddress(url));
    }

    /// <summary>
    /// "file" is refused in either case. "C:" would otherwise pass as a one-letter scheme, and a
    /// leading space or '-' is no valid start of one.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:/home/user/run.sh")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("run.sh")]
    [InlineData("example.org/page")]
    [InlineData("C:\\game\\tool.exe")]
    [InlineData(" https://example.org")]
    [InlineData("-e:x")]
    [InlineData(":x")]
    [InlineData("")]
    [InlineData(null)]
    public void Local_files_and_texts_without_a_scheme_are_refused(string? url)
    {
        Assert.Throws<ArgumentException>(() => ILinkOpener.RequireOpenableAddress(url));
        // The program does not exist, so an ArgumentException shows that the address was checked
        // before a start was tried.
        Assert.Throws<ArgumentException>(() => new DesktopLinkOpener("/nonexistent/opener").Open(url!));
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        const string url = "https://example.org/a b;rm -rf ~ `x` $(y)";
        // Builds the start information without running it; the spaces, quotes and semicolon must
        // stay inside one list entry.
        var info = new DesktopLinkOpener().StartInfoFor(url);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
    }
}
