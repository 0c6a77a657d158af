/*
 * Checks patch compatibility in both directions: a patch made by bsdiff is applied by patch_file,
 * and a patch made by BsdiffPatch.Create is applied by bspatch. Each theory passes a label, Files
 * turns it into an old and a new byte array, and the result on disk must equal the new one. Run
 * starts the outside tool and fails the test on a nonzero exit code.
 */
using System.Diagnostics;

namespace Revurar.Tests;

/// <summary>Our patches against the reference bsdiff and bspatch tools, which ./test installs.</summary>
public class ReferenceToolTests
{
    public static TheoryData<string> Cases() => ["empty", "tiny", "scattered 5 MB", "identical"];

    // The reference bsdiff maps its inputs into memory and cannot map an empty file.
    public static TheoryData<string> ReferenceCases() => ["tiny", "scattered 5 MB", "identical"];

    /// <summary>
    /// Fixed seeds give the same bytes on each run. Labels without a case of their own fall to the
    /// scattered edits.
    /// </summary>
    private static (byte[] Old, byte[] New) Files(string label)
    {
        switch (label)
        {
            case "empty": return ([], []);
            case "tiny": return ("hello world"u8.ToArray(), "hello there world"u8.ToArray());
            case "identical":
                var same = Fixtures.Mixed(100_000, 4);
                return (same, same);
            default:
                var old = Fixtures.Mixed(5 * 1024 * 1024, 21);
                var @new = (byte[])old.Clone();
                var random = new Random(5);
                for (var i = 0; i < 300; i++)
                {
                    // The start is at most length - 65 and an edit at most 63 bytes long, so the
                    // span stays inside the array.
                    var at = random.Next(@new.Length - 64);
                    random.NextBytes(@new.AsSpan(at, random.Next(1, 64)));
                }
                return (old, @new);
        }
    }

    [Theory]
    [MemberData(nameof(ReferenceCases))]
    public void A_reference_patch_applies_with_ours(string label)
    {
        var (old, @new) = Files(label);
        using var folder = new TempFolder();
        var oldPath = folder.Write("old", old);
        var newPath = folder.Write("new", @new);
        Run("bsdiff", oldPath, newPath, folder["ref.patch"]);
        // Source and target are the same path, so this also covers patching a file in place.
        Assert.Equal(0, ZEDuzovOZI.patch_file(oldPath, oldPath, folder["ref.patch"]));
        Assert.Equal(@new, File.ReadAllBytes(oldPath));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Our_patch_applies_with_the_reference(string label)
    {
        var (old, @new) = Files(label);
        using var folder = new TempFolder();
        var oldPath = folder.Write("old", old);
        var patchPath = folder.Write("ours.patch", BsdiffPatch.Create(old, @new));
        Run("bspatch", oldPath, folder["out"], patchPath);
        Assert.Equal(@new, File.ReadAllBytes(folder["out"]));
    }

    private static void Run(string tool, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        // Read to the end before waiting: a tool that fills the error pipe would otherwise block
        // and never exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} failed: {error}");
    }
}
