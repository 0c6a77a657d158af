/*
 * Checks that a decrypt call on a zero handle gives empty text and a nonzero code, and that the
 * library's own message reaches the game's log.
 */
using Client.Tests.Core;
using Revurar;

namespace Client.Tests.Update;

public class PackageLibraryLogTests
{
    [Fact]
    public void The_library_logs_through_the_game_logger_before_any_package_handle_is_used()
    {
        using var fixture = new CoreFixture(withPackage: false);
        Assert.Equal("", ZEDuzovOZI.qn_decrypt_fileEx("Kw3PzRm8Qv5HsL2c", IntPtr.Zero, "assets/a.lua", out var code));
        Assert.NotEqual(0, code);
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.Contains("qn_decrypt_fileEx err = ") && l.Contains("not an open zip handle"));
    }
}
