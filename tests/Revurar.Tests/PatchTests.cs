/*
 * Builds patches with BsdiffPatch.Create and applies them through patch_file and patch_encfile,
 * mostly with the old and new path the same, so that the target is replaced in place. A good patch
 * must give the new bytes and a bad one must leave the target as it was. Directory listings after
 * the calls show that no working files stay behind. PatchError, Flip and WithOffset supply the
 * error text and the damaged patches.
 */
using System.Security.Cryptography;

namespace Revurar.Tests;

public class PatchTests
{
    public static TheoryData<string, byte[], byte[]> Pairs()
    {
        var big = Fixtures.Mixed(200_000, 5);
        var edited = (byte[])big.Clone();
        // Changes 201 single bytes, at 0, 997 and so on up to 199,400. XOR with a nonzero value
        // makes sure that each one really differs.
        for (var i = 0; i < edited.Length; i += 997) edited[i] ^= 0x5A;
        var grown = big.Concat(Fixtures.Mixed(3000, 9)).ToArray();
        // The empty arrays cover a missing side in either direction. The moved pair puts the first
        // 5000 bytes of the 203,000 last, so matching data sits at shifted offsets.
        return new()
        {
            { "empty to empty", [], [] },
            { "empty to something", [], "new file"u8.ToArray() },
            { "something to empty", "old file"u8.ToArray(), [] },
            { "tiny", "abc"u8.ToArray(), "abd"u8.ToArray() },
            { "scattered edits", big, edited },
            { "moved and grown", big, grown.Skip(5000).Concat(grown.Take(5000)).ToArray() },
            { "identical", big, big },
        };
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_patch_turns_the_old_file_into_the_new_one_in_place(string label, byte[] old, byte[] @new)
    {
        using var folder = new TempFolder();
        var target = folder.Write("target.bin", old);
        var patch = folder.Write("p.patch", BsdiffPatch.Create(old, @new));
        Assert.True(ZEDuzovOZI.patch_file(target, target, patch) == 0, label + ": " + ZEDuzovOZI.geterror_msg());
        Assert.Equal(@new, File.ReadAllBytes(target));
        // Only the patch and the target may remain; a leftover temporary file would fail here.
        Assert.Equal(["p.patch", "target.bin"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_missing_old_file_is_an_empty_base()
    {
        using var folder = new TempFolder();
        var patch = folder.Write("p.patch", BsdiffPatch.Create([], "whole new file"u8.ToArray()));
        // Neither the file nor its folder exists, so the call has to create "sub" as well.
        var target = folder["sub/new.txt"];
        Assert.Equal(0, ZEDuzovOZI.patch_file(target, target, patch));
        Assert.Equal("whole new file", File.ReadAllText(target));
    }

    [Fact]
    public void Bad_patches_fail_and_leave_the_target_byte_identical()
    {
        using var folder = new TempFolder();
        var old = Fixtures.Mixed(50_000, 11);
        var @new = (byte[])old.Clone();
        @new[100] ^= 1;
        var good = BsdiffPatch.Create(old, @new);
        // Each case must fail as Corrupt. A control block as long as the whole patch cannot fit
        // behind the header. Two lengths of 2^62 add up to 2^63, which wraps to a negative long,
        // so a plain sum compared with the file length would let them through.
        var cases = new (string Label, byte[] Target, byte[] Patch)[]
        {
            ("garbage", old, "not a patch at all, just text here"u8.ToArray()),
            ("truncated", old, good[..(good.Length - 20)]),
            ("damaged diff block", old, Flip(good, 60)),
            ("header sizes", old, WithOffset(good, 8, good.Length)),
            ("header sizes adding up past 2^63", old, WithOffset(WithOffset(good, 8, 1L << 62), 16, 1L << 62)),
            ("old file too short", old[..1000], good),
        };
        foreach (var (label, target, patch) in cases)
        {
            var targetPath = folder.Write(label + ".bin", target);
            var patchPath = folder.Write(label + ".patch", patch);
            Assert.True(ZEDuzovOZI.patch_file(targetPath, targetPath, patchPath) == ResultCodes.Corrupt, label + " " + ZEDuzovOZI.geterror_msg());
            Assert.NotEqual("", ZEDuzovOZI.geterror_msg());
            // Compared after every failure, since target and output are the same file and a
            // partial write would destroy the old one.
            Assert.Equal(target, File.ReadAllBytes(targetPath));
        }
        Assert.Contains("past the end of the old file", PatchError(folder, old[..1000], good));
        // Each case wrote one .bin and one .patch, 12 files in all. PatchError has removed its own
        // two, so any surplus is a leftover.
        Assert.Equal(cases.Length * 2, Directory.GetFiles(folder.Path).Length);
        Assert.Equal(ResultCodes.NotFound, ZEDuzovOZI.patch_file(folder["a"], folder["a"], folder["none.patch"]));
    }

    [Fact]
    public void An_enciphered_file_is_patched_as_plain_bytes_and_enciphered_anew()
    {
        const string key = "Kw3PzRm8Qv5HsL2c";
        using var folder = new TempFolder();
        var oldText = "local a = 1\nreturn a\n"u8.ToArray();
        var newText = "local a = 2\nreturn a + 1\n"u8.ToArray();
        var target = folder.Write("a.lua", FileCipher.Encipher(oldText, key));
        var before = File.ReadAllBytes(target);
        // Made from the plain texts, so it can apply only if the target is deciphered first.
        var patch = folder.Write("a.lua.patch", BsdiffPatch.Create(oldText, newText));

        // The wrong key has to be noticed before anything is written, as the next line compares
        // the enciphered bytes.
        Assert.True(ZEDuzovOZI.patch_encfile(target, target, patch, "wrong key 123456") < 0);
        Assert.Equal(before, File.ReadAllBytes(target));

        Assert.Equal(0, ZEDuzovOZI.patch_encfile(target, target, patch, key));
        Assert.Equal(newText, FileCipher.Decipher(File.ReadAllBytes(target), key));
        var added = folder["added.lua"];
        // A missing target counts as an empty base here too, and the result is still enciphered.
        Assert.Equal(0, ZEDuzovOZI.patch_encfile(added, added, folder.Write("add.patch", BsdiffPatch.Create([], newText)), key));
        Assert.Equal(newText, FileCipher.Decipher(File.ReadAllBytes(added), key));
        // Both files hold the same text under the same key, yet these 12 bytes must differ.
        Assert.NotEqual(File.ReadAllBytes(target)[4..16], File.ReadAllBytes(added)[4..16]);
    }

    /// <summary>
    /// Returns the message left by the failed call, so no other patch call may come between. Both
    /// files are deleted to keep the caller's file count right.
    /// </summary>
    private static string PatchError(TempFolder folder, byte[] target, byte[] patch)
    {
        var t = folder.Write("check.bin", target);
        var p = folder.Write("check.patch", patch);
        ZEDuzovOZI.patch_file(t, t, p);
        File.Delete(t);
        File.Delete(p);
        return ZEDuzovOZI.geterror_msg();
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy, because the good patch is shared by the other cases.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0xFF;
        return copy;
    }

    private static byte[] WithOffset(byte[] bytes, int at, long value)
    {
        var copy = (byte[])bytes.Clone();
        BsdiffPatch.WriteOffset(copy.AsSpan(at), value);
        return copy;
    }
}
