/*
 * Runs the built client as a child process with no display to connect to, and checks its exit code
 * and its error text.
 */
using System.Diagnostics;

namespace Client.Desktop.Tests;

/// <summary>A start on a desktop without a display ends with a clear error instead of a crash.</summary>
public sealed class NoDisplayStartTests
{
    [Fact]
    public async Task AStartWithoutADisplaySaysWhyAndEndsWithOne()
    {
        string data = Directory.CreateTempSubdirectory("tavra-nodisplay-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tavra-client.dll"));
            foreach (var a in new[] { "--frames", "5", "--data", data }) start.ArgumentList.Add(a);
            // The child inherits this process's environment, so both the X11 and the Wayland
            // variable must go, or it could still find a display.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var process = Process.Start(start)!;
            // Standard output is drained while standard error is read; a full pipe would otherwise
            // block the child before it exits.
            var output = process.StandardOutput.ReadToEndAsync();
            string error = await process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(limit.Token);
            await output;
            Assert.Equal(1, process.ExitCode);
            Assert.Contains("error: no display to open the window on", error);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
