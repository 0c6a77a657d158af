/*
 * Round trips of enciphered text through FileCipher.Encipher and the decrypt calls of ZEDuzovOZI,
 * by file path and by zip handle. A failed call must return an empty string and give its reason in
 * the out code. The zip test also swaps the static RevurarLog.ErrorSink for a list, and puts it
 * back to null when done.
 */
using System.Text;

namespace Revurar.Tests;

public class CipherTests
{
    private const string Key = "Kw3PzRm8Qv5HsL2c";

    [Fact]
    public void An_enciphered_file_reads_back_with_its_key_only()
    {
        using var folder = new TempFolder();
        // The accented letter takes two bytes in UTF-8, so reading it back in another encoding
        // would show.
        var text = "print('héllo')\n" + new string('x', 5000);
        var path = folder.Write("a.lua", FileCipher.Encipher(Encoding.UTF8.GetBytes(text), Key));
        Assert.NotEqual(text, File.ReadAllText(path));

        Assert.Equal(text, ZEDuzovOZI.qn_decrypt_file(Key, path, out var ok));
        Assert.Equal(0, ok);
        // A changed byte reports the same code as a wrong key, while a file cut to 20 bytes or
        // never enciphered is Corrupt.
        var cases = new (string Label, string Key, byte[] Bytes, int Code)[]
        {
            ("wrong key", "Kw3PzRm8Qv5HsL2d", File.ReadAllBytes(path), ResultCodes.BadKey),
            ("changed byte", Key, Flip(File.ReadAllBytes(path), 30), ResultCodes.BadKey),
            ("cut short", Key, File.ReadAllBytes(path)[..20], ResultCodes.Corrupt),
            ("plain file", Key, Encoding.UTF8.GetBytes(text), ResultCodes.Corrupt),
            ("no key for a ciphered file", "", File.ReadAllBytes(path), ResultCodes.BadKey),
        };
        foreach (var (label, key, bytes, code) in cases)
        {
            var file = folder.Write(label, bytes);
            Assert.Equal("", ZEDuzovOZI.qn_decrypt_file(key, file, out var result));
            Assert.True(result == code, label);
            Assert.NotEqual("", ZEDuzovOZI.geterror_msg_wrap());
            // The message may end up in logs, so it must not carry the key.
            Assert.DoesNotContain(Key, ZEDuzovOZI.geterror_msg_wrap());
        }
        Assert.Equal("", ZEDuzovOZI.qn_decrypt_file(Key, folder["missing.lua"], out var missing));
        Assert.Equal(ResultCodes.NotFound, missing);
    }

    [Fact]
    public void An_empty_key_reads_plain_files_and_enciphering_twice_gives_fresh_nonces()
    {
        using var folder = new TempFolder();
        var path = folder.Write("plain.lua", "return 1"u8.ToArray());
        Assert.Equal("return 1", ZEDuzovOZI.qn_decrypt_file("", path, out var result));
        Assert.Equal(0, result);
        // Equal text under an equal key must still give different bytes.
        Assert.NotEqual(FileCipher.Encipher("same"u8, Key), FileCipher.Encipher("same"u8, Key));
    }

    [Fact]
    public void Entries_inside_a_zip_decipher_through_the_zip_handle()
    {
        using var folder = new TempFolder();
        var zipPath = Fixtures.MakeZip(folder["p.zip"], new Dictionary<string, byte[]>
        {
            ["assets/lua/main.lua"] = FileCipher.Encipher("return 'main'"u8, Key),
        });
        var zip = ZEDuzovOZI.qn_unzip_init(zipPath, folder["out"], "", 1024, 1);
        var logged = new List<string>();
        RevurarLog.ErrorSink = logged.Add;
        try
        {
            Assert.Equal("return 'main'", ZEDuzovOZI.qn_decrypt_fileEx(Key, zip, "assets/lua/main.lua", out var ok));
            Assert.Equal(0, ok);
            Assert.Equal("", ZEDuzovOZI.qn_decrypt_fileEx(Key, zip, "assets/lua/none.lua", out var missing));
            Assert.Equal(ResultCodes.NotFound, missing);
            // The list must hold exactly this one line, so the successful read before it may log
            // nothing.
            Assert.Equal(["qn_decrypt_fileEx err = assets/lua/none.lua: entry not found: assets/lua/none.lua"], logged);
        }
        finally
        {
            // The sink is static and would otherwise go on collecting errors from other tests.
            RevurarLog.ErrorSink = null;
            ZEDuzovOZI.qn_unzip_cleanup(zip);
        }
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Changes the array it is given, which is harmless here because the caller has just read
        // it from disk for this one case.
        bytes[at] ^= 0x40;
        return bytes;
    }
}
