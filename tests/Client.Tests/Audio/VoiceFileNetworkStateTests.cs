/*
 * Checks that the network state receives the voice file table on the thread it runs on. The test
 * puts a local Register function into ScriptServices before the harness starts the network, and
 * that function registers the table, runs a script in the same state and signals an event. The
 * test thread waits for the signal and then checks the thread id, the script's results and the
 * copied file.
 */
using Client.Audio;
using Client.Core;
using Client.Script;
using Client.Tests.Core;
using Client.Tests.Net;
using Vesko;

namespace Client.Tests.Audio;

/// <summary>"VoiceFile" in the network state: registered on the network thread when that state starts,
/// and a file goes round through a buffer there.</summary>
public sealed class VoiceFileNetworkStateTests : IDisposable
{
    private readonly CoreFixture core = new(withPackage: false);

    public void Dispose()
    {
        // The table hook lives in static services, so it is cleared here or the next test would
        // inherit this test's closure.
        ScriptServices.Reset();
        core.Dispose();
    }

    [Fact]
    public void The_network_state_gets_the_table_on_its_own_thread_and_a_file_goes_round_there()
    {
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)(i * 13)).ToArray();
        Directory.CreateDirectory(GlobalPath.PATH_VOICE_CACHE);
        File.WriteAllBytes(GlobalPath.PATH_VOICE_CACHE + "in.dat", bytes);
        int testThread = Environment.CurrentManagedThreadId, registeredOn = -1;
        var done = new ManualResetEventSlim();
        object?[] results = [];
        void Register(IntPtr L)
        {
            CLuaVoiceFile.Register(L);
            registeredOn = Environment.CurrentManagedThreadId;
            results = LuaState.FromPointer(L).DoString("""
                local cache = VoiceFile.getPathVoiceCache()
                VoiceFile.BytesToFile(VoiceFile.fileToBytes(cache .. "in.dat"), cache .. "out.dat")
                return VoiceFile.checkFileExists(cache .. "out.dat"), VoiceFile.fileToBytes(cache .. "none.dat")
                """, "voice", 2);
            // Set comes last, after the results are stored, so the waiting thread reads finished
            // values. If the script throws, Set is not reached and the wait runs out after ten
            // seconds.
            done.Set();
        }
        using var net = new NetHarness(merged: false, beforeStart: () => ScriptServices.VoiceFileTable = Register);
        Assert.True(done.Wait(10000), "the network state did not register the table");
        Assert.NotEqual(testThread, registeredOn);
        // True tells that the copy exists; null is what reading a missing file gives.
        Assert.Equal(new object?[] { true, null }, results);
        Assert.Equal(bytes, File.ReadAllBytes(GlobalPath.PATH_VOICE_CACHE + "out.dat"));
    }
}
