/*
 * Packs two small bundles into a zip, runs the client's resource demo on it headlessly within this
 * process, and reads the counters from the captured console output. The counters must show the
 * loaded assets first, then zeros after the release and again in the line for 60 seconds later.
 */
using System.IO.Compression;
using Tavra.Tests.Content;

namespace Client.Desktop.Tests;

public sealed class ResourceDemoTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-resource-demo-").FullName;

    public void Dispose()
    {
        // The run's zip handles map its own package, which a later test must not read as its own.
        InProcessClient.ForgetPackageHandles();
        Engine.Reset();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Each template is a root with one child named "part".
    /// </summary>
    private static string Template(string name) => TestBundle.Template(new { name, children = new[] { new { name = "part" } } });

    [Fact]
    public void The_resource_demo_prints_every_counter_and_ends_with_all_at_zero()
    {
        var package = Path.Combine(folder, "package.zip");
        // The archive's directory is written when the zip is disposed, so this block must end
        // before the client opens the package.
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            var bundles = new[]
            {
                ("assets/AssetBundles/obj/obj_props.ab", new TestBundle("obj_props").Add("obj_props", "template", Template("obj_props")).Add("obj_lamp", "template", Template("obj_lamp"))),
                ("assets/AssetBundles/ui/ui_main.ab", new TestBundle("ui_main").Add("ui_readme", "text", "hello").Add("ui_main", "template", Template("ui_main"))),
            };
            foreach (var (entry, bundle) in bundles)
            {
                // An archive being created allows one open entry at a time; the stream closes at
                // the end of each pass.
                using var stream = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
                stream.Write(bundle.Build());
            }
        }
        var output = new StringWriter();
        var console = Console.Out;
        // Main runs in this process and writes to the shared console, so the writer is swapped
        // here and restored even if the run fails.
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--resource-demo", "--package", package, "--data", Path.Combine(folder, "data")]));
        }
        finally
        {
            Console.SetOut(console);
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("resource demo: package ", StringComparison.Ordinal) && l.EndsWith(", 2 bundles", StringComparison.Ordinal));
        var loaded = Assert.Single(lines, l => l.StartsWith("loaded: ", StringComparison.Ordinal));
        // Four matches the assets packed above, two in each bundle.
        Assert.Contains("loaded sources 4, tracked copies 4", loaded);
        Assert.Contains("counted entries 1", loaded);
        Assert.Contains("open streams 2", loaded);
        var released = Assert.Single(lines, l => l.StartsWith("released: ", StringComparison.Ordinal));
        // With no digit from 1 to 9 in the line, every counter printed there is zero.
        Assert.DoesNotMatch("[1-9]", released);
        var passed = Assert.Single(lines, l => l.StartsWith("60 s later", StringComparison.Ordinal));
        // Only the text from the colon on is checked, because the "60" in the label would match.
        Assert.DoesNotMatch("[1-9]", passed.Substring(passed.IndexOf(':')));
    }
}
