namespace Client.Desktop.Tests;

/// <summary><c>--input FILE</c>: checked before the client starts, and played into headless frames.</summary>
public sealed class InputOptionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-input-").FullName;

    public void Dispose()
    {
        // The run's zip handles map its own package, which a later test must not read as its own.
        InProcessClient.ForgetPackageHandles();
        Engine.Reset();
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("1 0 10 20\n2 0 10\n", "line 2", "four fields")]
    [InlineData("5 0 10 20\n4 0 10 20\n", "line 2", "frames never go back")]
    [InlineData("1 0 ten 20\n", "line 1", "numbers of pixels")]
    [InlineData(null, "cannot be read", "")]
    public void A_bad_input_file_is_a_usage_error_naming_the_line(string? text, string where, string reason)
    {
        string file = Path.Combine(folder, "bad.input");
        if (text is not null) File.WriteAllText(file, text);
        var error = new StringWriter();
        TextWriter saved = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(["--headless", "--frames", "1", "--input", file, "--data", Path.Combine(folder, "data")]));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains(file, error.ToString());
        Assert.Contains(where, error.ToString());
        Assert.Contains(reason, error.ToString());
        Assert.Contains("usage:", error.ToString());
    }

    [Fact]
    public void The_option_needs_a_file()
    {
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--input"]));
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--input", "--headless"]));
    }

    [Fact]
    public void A_headless_run_plays_the_file_into_its_frames()
    {
        string file = Path.Combine(folder, "tap.input");
        File.WriteAllText(file, "2 0 100 700\n3 0 100 690\n");
        Assert.Equal(0, Program.Main(["--headless", "--frames", "6", "--scene", "2", "--input", file, "--data", Path.Combine(folder, "data")]));
        // After the last frame the finger has ended: nothing is down, the mouse stayed where the finger left.
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new Vector2(100, Application.ScreenHeight - 690), Input.MousePosition);
    }
}
