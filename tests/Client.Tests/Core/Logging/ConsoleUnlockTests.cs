/*
 * Covers unlocking the console by code and where the keys for it come from. UnlockConsole compares
 * the typed code with the configured one and, on a match, stores a keyed hash in the user
 * settings; IsConsoleUnlocked later judges that stored value. The keys are read from the build
 * settings in the fixture's package, and environment variables take precedence over them after a
 * reload.
 */
using System.Security.Cryptography;
using System.Text;
using Client.Core;

namespace Client.Tests.Core;

public class ConsoleUnlockTests
{
    [Fact]
    public void TheRightCodeStoresAKeyedHashNeverTheCode()
    {
        using var fixture = new CoreFixture();
        DebugConsole.setActive(true);
        Assert.False(GameConfig.IsConsoleUnlocked());
        Assert.True(GameConfig.UnlockConsole(CoreFixture.SampleConsoleCode));
        Assert.True(GameConfig.IsConsoleUnlocked());

        // The stored mark is HMAC-SHA256 of the code under the user key, written as 64 lower-case
        // hex digits. Changing the key, the encoding or the letter case would make marks already
        // stored stop matching.
        var expected = Convert.ToHexStringLower(HMACSHA256.HashData(
            Encoding.UTF8.GetBytes(CoreFixture.SampleUserKey), Encoding.UTF8.GetBytes(CoreFixture.SampleConsoleCode)));
        var stored = File.ReadAllText(GlobalConfigure.p_path_setting);
        Assert.Equal("SHOW_LOG = " + expected + "\n", stored);

        // A fresh start reads the mark back from the file.
        GlobalConfigure.init_user_setting_data();
        Assert.True(GameConfig.IsConsoleUnlocked());

        // Gathers what was written to the log file, the error text and the engine output, so that
        // neither the code nor the key can slip out through any of them.
        var logged = string.Join("\n", CoreFixture.TakeFileLines()) + DebugConsole.msg_error + string.Join("\n", fixture.EngineLog);
        Assert.DoesNotContain(CoreFixture.SampleConsoleCode, logged + stored);
        Assert.DoesNotContain(CoreFixture.SampleUserKey, logged + stored);
    }

    /// <summary>
    /// Besides empty and null, the rows try a code that differs in letter case alone and one that
    /// lacks its last character, so the comparison has to be exact. A refusal must not even create
    /// the settings file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("qm7rvp2kswddhx4ncle8fbtz3gyju6ra")]
    [InlineData("Qm7rVp2KsW9dHx4NcLe8FbTz3GyJu6R")]
    public void AWrongCodeStoresNothing(string? typed)
    {
        using var fixture = new CoreFixture();
        Assert.False(GameConfig.UnlockConsole(typed));
        Assert.False(File.Exists(GlobalConfigure.p_path_setting));
        Assert.False(GameConfig.IsConsoleUnlocked());
    }

    [Theory]
    [InlineData("Qm7rVp2KsW9dHx4NcLe8FbTz3GyJu6Ra")]
    [InlineData("")]
    [InlineData("0123456789abcdef")]
    public void AStoredCodeOrForgedValueDoesNotUnlock(string stored)
    {
        using var fixture = new CoreFixture();
        // Writes the setting directly, bypassing UnlockConsole: a value counts only if it equals
        // the keyed hash, so the plain code in its place does not unlock.
        GlobalConfigure.set_value("SHOW_LOG", stored);
        Assert.False(GameConfig.IsConsoleUnlocked());
    }

    [Fact]
    public void KeysComeFromTheBuildSettingsAndTheEnvironmentOverridesThem()
    {
        using var fixture = new CoreFixture();
        Assert.Equal(CoreFixture.SampleUserKey, CSecure.getUserKey());
        Assert.Equal(CoreFixture.SampleUserKey, CSecure.getFileMapKey());
        Assert.Equal("", CSecure.getAssetsKey());

        Environment.SetEnvironmentVariable(CSecure.UserKeyEnvironment, "EnvKey0123456789");
        Environment.SetEnvironmentVariable(CSecure.ConsoleCodeEnvironment, "envcode");
        try
        {
            // The variables take effect through this reload. Afterwards the code from the build
            // settings is refused, because the override replaces it instead of adding a second
            // valid one.
            CSecure.Reload();
            Assert.Equal("EnvKey0123456789", CSecure.getUserKey());
            Assert.False(GameConfig.UnlockConsole(CoreFixture.SampleConsoleCode));
            Assert.True(GameConfig.UnlockConsole("envcode"));
        }
        finally
        {
            // Environment variables belong to the whole process; setting them to null removes
            // them, even when an assertion above has failed, so later tests read the build
            // settings again.
            Environment.SetEnvironmentVariable(CSecure.UserKeyEnvironment, null);
            Environment.SetEnvironmentVariable(CSecure.ConsoleCodeEnvironment, null);
        }
    }

    [Fact]
    public void WithoutBuildSettingsTheKeyIsEmptyAndTheConsoleStaysLocked()
    {
        using var fixture = new CoreFixture(withPackage: false);
        Assert.Equal("", CSecure.getUserKey());
        Assert.False(GameConfig.UnlockConsole(""));
        Assert.False(GameConfig.IsConsoleUnlocked());
        // The missing package is reported as an error line in the log instead of an exception, so
        // the start can go on with an empty key.
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.StartsWith("Error: build settings: cannot read ", StringComparison.Ordinal));
    }
}
