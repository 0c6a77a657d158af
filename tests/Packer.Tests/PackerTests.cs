/*
 * Tests the packer's package, encipher, diff and update commands by handing their output to the
 * library that reads it. Each test writes its inputs to its own temporary folder, runs a command
 * through Run, and checks the exit code, the messages and the files produced. The longest one
 * builds an update archive, replays its instruction list over a copy of the old folder and
 * compares the outcome with the new folder. The user key comes from a key file or an environment
 * variable, and the latter is shared by the whole process.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Revurar;

namespace Packer.Tests;

public class PackerTests
{
    /// <summary>
    /// Written to the key file and also passed to the deciphering calls, so a round trip succeeds
    /// only if the packer picked up this value.
    /// </summary>
    private const string Key = "Kw3PzRm8Qv5HsL2c";

    private static int Run(out string output, out string error, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = PackerCommands.Run(args, o, e);
        output = o.ToString();
        error = e.ToString();
        return code;
    }

    /// <summary>
    /// The same size and seed give the same bytes, so a test can call this twice to get an old file
    /// and an equal copy to alter.
    /// </summary>
    private static byte[] Bytes(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void The_package_holds_every_file_under_assets_with_bundles_stored()
    {
        using var folder = new TempFolder();
        folder.Write("content/settings.ini", "[app settings]\n");
        // A long run of zeros would shrink greatly if deflated, so the equal lengths checked below
        // can only mean that the bundle was stored.
        folder.Write("content/AssetBundles/ui/ui_main.ab", new byte[100_000]);
        folder.Write("content/start.zip", Bytes(1000, 1));
        Assert.Equal(0, Run(out _, out _, "package", folder["content"], folder["game.apk"]));

        using var archive = ZipFile.OpenRead(folder["game.apk"]);
        // The expected order is ordinal by path, with capital letters before small ones, and
        // nothing sorts the entries before the comparison.
        Assert.Equal(["assets/AssetBundles/ui/ui_main.ab", "assets/settings.ini", "assets/start.zip"],
            archive.Entries.Select(e => e.FullName));
        var bundle = archive.GetEntry("assets/AssetBundles/ui/ui_main.ab")!;
        Assert.Equal(bundle.Length, bundle.CompressedLength);
        // Our reader opens it and reads a stored range in place.
        var zip = ZEDuzovOZI.qn_unzip_init(folder["game.apk"], folder["cache/"], "", 1024, 1);
        var entry = ZEDuzovOZI.qn_unzipfile_init(zip, "assets/AssetBundles/ui/ui_main.ab", 1, out var size);
        Assert.Equal(100_000, size);
        // Asks for 50 bytes with only 100,000 - 99,990 = 10 left; the read is cut at the end of
        // the entry and reports 10.
        Assert.Equal(10, ZEDuzovOZI.qn_unzipfile_membyte(zip, entry, 99_990, 50, new byte[50], 0));
        ZEDuzovOZI.qn_decrypt_freemem(entry);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Fact]
    public void Encipher_takes_the_key_from_the_key_file_or_the_environment()
    {
        using var folder = new TempFolder();
        var plain = folder.Write("main.lua", "return 42");
        // The key stands under [build] with spaces around it, after a decoy of the same name in
        // another section. The parser must therefore respect sections and trim both name and
        // value.
        var keyFile = folder.Write("build_settings.ini", $"[other]\nUSER_KEY = wrong\n[build]\n USER_KEY = {Key} \nCONSOLE_CODE=x\n");
        Assert.Equal(0, Run(out _, out _, "--key-file", keyFile, "encipher", plain, folder["out/main.lua"]));
        Assert.Equal("return 42", ZEDuzovOZI.qn_decrypt_file(Key, folder["out/main.lua"], out var ok));
        Assert.Equal(0, ok);

        Environment.SetEnvironmentVariable(UserKey.EnvironmentVariable, "FromEnvironment1");
        // The variable belongs to the process, so it is cleared even when an assertion fails. The
        // keyless run further down relies on that too.
        try
        {
            folder.Write("scripts/a/b.lua", "return 'b'");
            // The environment wins over the key file, as it does in the client.
            Assert.Equal(0, Run(out _, out _, "--key-file", keyFile, "encipher", folder["scripts"], folder["enc"]));
            Assert.Equal("return 'b'", ZEDuzovOZI.qn_decrypt_file("FromEnvironment1", folder["enc/a/b.lua"], out _));
        }
        finally
        {
            Environment.SetEnvironmentVariable(UserKey.EnvironmentVariable, null);
        }
        // With neither a key file nor the variable, the command still succeeds: it warns of the
        // empty key and writes the script as plain text. A key file that is named but missing is
        // an error instead, as the last run shows.
        Assert.Equal(0, Run(out _, out var warning, "encipher", plain, folder["plain.lua"]));
        Assert.Contains("empty", warning);
        Assert.Equal("return 42", File.ReadAllText(folder["plain.lua"]));
        Assert.Equal(1, Run(out _, out var missing, "--key-file", folder["none.ini"], "encipher", plain, folder["x.lua"]));
        Assert.Contains("key file not found", missing);
    }

    [Fact]
    public void Diff_writes_a_patch_that_the_library_applies()
    {
        using var folder = new TempFolder();
        var old = folder.Write("old.bin", Bytes(10_000, 2));
        var changed = Bytes(10_000, 2);
        // Flips a single bit, so old and new have equal length and differ in one byte.
        changed[500] ^= 1;
        var @new = folder.Write("new.bin", changed);
        Assert.Equal(0, Run(out _, out _, "diff", old, @new, folder["p.patch"]));
        // Source and target are the same path, so the old file is patched in place and then
        // compared with the new bytes.
        Assert.Equal(0, ZEDuzovOZI.patch_file(old, old, folder["p.patch"]));
        Assert.Equal(changed, File.ReadAllBytes(old));
    }

    /// <summary>
    /// Covers each kind of change at once: files changed, unchanged, added and deleted, a removed
    /// folder with contents, and a new folder with nothing in it. The arguments after the two
    /// folders are the package prefix, the version and the output folder.
    /// </summary>
    [Fact]
    public void An_update_zip_installs_the_old_folder_into_the_new_one()
    {
        using var folder = new TempFolder();
        folder.Write("old/lua/main.lua", "print('one')\n");
        folder.Write("old/lua/same.lua", "return 0\n");
        folder.Write("old/data/table.bin", Bytes(50_000, 3));
        folder.Write("old/data/gone.txt", "bye");
        folder.Write("old/olddir/inner/x.txt", "x");
        folder.Write("new/lua/main.lua", "print('two')\n");
        folder.Write("new/lua/same.lua", "return 0\n");
        folder.Write("new/lua/ui/added.lua", "return 'added'\n");
        var table = Bytes(50_000, 3);
        table[123] ^= 0xFF;
        folder.Write("new/data/table.bin", table);
        folder.Write("new/AssetBundles/ui/ui_new.ab", Bytes(3000, 4));
        Directory.CreateDirectory(folder["new/emptydir"]);

        Assert.Equal(0, Run(out var output, out var error, "update", folder["old"], folder["new"], "start", "12", folder["out"]));
        Assert.Equal("", error);

        var zipPath = folder["out/start_12.zip"];
        var zipBytes = File.ReadAllBytes(zipPath);
        // One line describes the archive: package and version, then file name, size and lower-case
        // MD5. It goes to standard output and also to a text file beside the zip.
        var line = $"start-12:start_12.zip,{zipBytes.Length},{Convert.ToHexStringLower(MD5.HashData(zipBytes))}";
        Assert.Equal(line, output.Trim());
        Assert.Equal(line + "\n", File.ReadAllText(folder["out/start_12.txt"]));

        using (var archive = ZipFile.OpenRead(zipPath))
        {
            var list = Text(archive, "version").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // After the header come folder deletions, folder additions with parents before
            // children, changed and added files in path order, deleted files, and the version file
            // last. Only the top of a deleted tree gets a folder line, and the unchanged same.lua
            // is absent.
            Assert.Equal("update start 12", list[0]);
            Assert.Equal([
                "D d olddir", "A d AssetBundles", "A d AssetBundles/ui", "A d emptydir", "A d lua/ui",
                "A f AssetBundles/ui/ui_new.ab", "M f data/table.bin", "M f lua/main.lua", "A f lua/ui/added.lua",
                "D f data/gone.txt", "D f olddir/inner/x.txt", "A f start_version"], list[1..]);
            // Archive entries are flat: each "/" in a path becomes "#" and ".patch" is appended,
            // so lua/ui/added.lua is held as lua#ui#added.lua.patch. Deleted files have a line in
            // the list but no entry.
            Assert.Equal(["AssetBundles#ui#ui_new.ab.patch", "checksums", "data#table.bin.patch", "lua#main.lua.patch",
                "lua#ui#added.lua.patch", "start_version.patch", "version"], archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
            // Each line gives a path, the old SHA-256 and the new one, with "-" on the side where
            // the file does not exist. The sums are of the plain text, not of the enciphered
            // scripts.
            var sums = Text(archive, "checksums").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains($"lua/main.lua {Sha("print('one')\n")} {Sha("print('two')\n")}", sums);
            Assert.Contains($"lua/ui/added.lua - {Sha("return 'added'\n")}", sums);
            Assert.Contains($"data/gone.txt {Sha("bye")} -", sums);
            // A deleted folder's files are listed too: the update scene's installer never deletes folders.
            Assert.Contains($"olddir/inner/x.txt {Sha("x")} -", sums);
            Assert.Contains($"start_version - {Sha("12")}", sums);
            archive.ExtractToDirectory(folder["cache"]);
        }

        // Install it the way the client does, scripts enciphered with the user key.
        var installed = folder["installed"];
        foreach (var file in Directory.GetFiles(folder["old"], "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder["old"], file);
            var bytes = File.ReadAllBytes(file);
            folder.Write(Path.Combine("installed", relative), relative.Contains(".lua") ? FileCipher.Encipher(bytes, Key) : bytes);
        }
        // Lines are applied in the order listed, after skipping the header. Splitting on spaces
        // yields the action, "d" or "f", and the path, which works because paths with spaces are
        // refused when the update is built.
        foreach (var entry in File.ReadAllLines(folder["cache/version"]).Skip(1))
        {
            var parts = entry.Split(' ');
            var target = Path.Combine(installed, parts[2]);
            var cache = Path.Combine(folder["cache"], UpdateBuilder.CacheName(parts[2]));
            switch (parts[0], parts[1])
            {
                // Deletes the whole tree, so the later line for olddir/inner/x.txt finds no file.
                case ("D", "d"): Directory.Delete(target, true); break;
                case ("A", "d"): Directory.CreateDirectory(target); break;
                // A file of a folder deleted already is gone: the client only warns about it.
                case ("D", "f"): if (File.Exists(target)) File.Delete(target); break;
                // Must stand before the two general file cases, since the first matching case
                // wins. Installed scripts are enciphered and need the key to be patched; the plain
                // cases would patch the wrong bytes or leave a patch in place of a script.
                case (_, "f") when UpdateBuilder.IsLuaFile(parts[2]):
                    // An added script is patched from nothing, so a leftover file at that path is
                    // removed first.
                    if (parts[0] == "A" && File.Exists(target)) File.Delete(target);
                    Assert.Equal(0, ZEDuzovOZI.patch_encfile(target, target, cache, Key));
                    break;
                case ("M", "f"): Assert.Equal(0, ZEDuzovOZI.patch_file(target, target, cache)); break;
                // For an added file that is not a script, the cached entry is the complete content
                // and is simply moved into place.
                case ("A", "f"): File.Move(cache, target, true); break;
            }
        }
        var expected = Directory.GetFiles(folder["new"], "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder["new"], f))
            .Append("start_version").Order(StringComparer.Ordinal);
        Assert.Equal(expected, Directory.GetFiles(installed, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(installed, f)).Order(StringComparer.Ordinal));
        // The last name in ordinal order is start_version, which the packer creates and the new
        // folder lacks. It is left out here and checked on its own below.
        foreach (var file in expected.SkipLast(1))
        {
            var bytes = File.ReadAllBytes(Path.Combine(installed, file));
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder["new"], file)), file.Contains(".lua") ? FileCipher.Decipher(bytes, Key) : bytes);
        }
        Assert.Equal("12", File.ReadAllText(Path.Combine(installed, "start_version")));
        Assert.True(Directory.Exists(Path.Combine(installed, "emptydir")));
    }

    /// <summary>
    /// An empty prefix changes several names: the package is called "base" in the summary and
    /// header, the zip is only 7.zip, and the installed version file is "version". Its entry,
    /// version.patch, stays distinct from the instruction list, which is itself called version.
    /// </summary>
    [Fact]
    public void The_base_package_update_is_named_by_its_version_alone()
    {
        using var folder = new TempFolder();
        folder.Write("old/a.txt", "a");
        folder.Write("new/a.txt", "b");
        Assert.Equal(0, Run(out var output, out _, "update", folder["old"], folder["new"], "", "7", folder["out"]));
        Assert.StartsWith("base-7:7.zip,", output);
        using var archive = ZipFile.OpenRead(folder["out/7.zip"]);
        Assert.Equal(["update base 7", "M f a.txt", "A f version"], Text(archive, "version").Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The base package's installed version file is "version", sent as the plain file "version.patch".
        Assert.Equal("7", Text(archive, "version.patch"));
    }

    [Fact]
    public void Bad_update_inputs_are_refused_with_a_reason()
    {
        using var folder = new TempFolder();
        folder.Write("old/a.txt", "a");
        folder.Write("new/with space.txt", "b");
        folder.Write("new2/a#b.txt", "b");
        // Spaces would break the space-separated list, and "#" would make a#b.txt and a/b.txt
        // share one archive name. The other rows break the version, the prefix and the source
        // folder in turn.
        var cases = new (string[] Args, string Reason)[]
        {
            (["update", folder["old"], folder["new"], "start", "3", folder["out"]], "no spaces"),
            (["update", folder["old"], folder["new2"], "start", "3", folder["out"]], "no spaces"),
            (["update", folder["old"], folder["old"], "start", "v3", folder["out"]], "decimal number"),
            (["update", folder["old"], folder["old"], "st-art", "3", folder["out"]], "prefix"),
            (["update", folder["missing"], folder["old"], "start", "3", folder["out"]], "folder not found"),
        };
        foreach (var (args, reason) in cases)
        {
            Assert.Equal(1, Run(out _, out var error, args));
            Assert.Contains(reason, error);
        }
        // Either the output folder was never made or it holds no files, so none of the refused
        // runs left part of an update.
        Assert.False(Directory.Exists(folder["out"]) && Directory.EnumerateFiles(folder["out"]).Any());
        // An unknown command returns 2 with the usage text, which sets it apart from the 1 of a
        // known command that failed.
        Assert.Equal(2, Run(out _, out var usage, "unknown"));
        Assert.Contains("usage", usage);
    }

    private static string Text(ZipArchive archive, string name)
    {
        using var reader = new StreamReader(archive.GetEntry(name)!.Open());
        return reader.ReadToEnd();
    }

    private static string Sha(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
