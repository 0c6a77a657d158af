/*
 * Checks that a main script state started with the threads merged can use the voice file table
 * from its first line on. The constructor registers the audio modules and sets the merge flag
 * before the test creates CLuaMain. The test then starts the state, copies a file through a script
 * buffer, and compares bytes, files and log.
 */
using Client.Audio;
using Client.Core;
using Client.Script;
using Client.Tests.Script;
using Tavra;

namespace Client.Tests.Audio;

/// <summary>"VoiceFile" in the main state when the network shares the main thread: the audio module's
/// table reaches it before the start script, and works there as in the network state.</summary>
public sealed class VoiceFileMainStateTests : IDisposable
{
    private readonly ScriptHostFixture host = new();
    private readonly TestMainWork work = new();

    public VoiceFileMainStateTests()
    {
        ScriptServices.MainWork = work;
        AudioModules.Register();
        GlobalConfigure.MERGE_THREAD = true;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_merged_main_state_has_the_table_before_its_start_script_and_a_file_goes_round_byte_for_byte()
    {
        var holder = new SceneObject("CMainwork");
        holder.KeepAcrossSceneLoads();
        var main = holder.Add<CLuaMain>();
        main.InitData();
        work.MainLua = main;
        // The script tests for the table while it runs and keeps the answer in a global, so a
        // table added only afterwards would leave false here.
        main.StartLuaMain("seen_at_start = VoiceFile ~= nil", "VoiceTest");
        var state = main.GetLuaState()!;
        Assert.Equal(true, state.GetGlobal("seen_at_start"));

        // The cast wraps at 256, and as 31 is odd each run of 256 bytes holds every value once,
        // zero included; a copy that stopped at a zero byte would show.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31)).ToArray();
        Directory.CreateDirectory(GlobalPath.PATH_VOICE_CACHE);
        File.WriteAllBytes(GlobalPath.PATH_VOICE_CACHE + "in.dat", bytes);
        state.DoString("""
            local cache = VoiceFile.getPathVoiceCache()
            local id = VoiceFile.fileToBytes(cache .. "in.dat")
            VoiceFile.BytesToFile(id, cache .. "out.dat")
            VoiceFile.BytesToFile(-1, cache .. "none.dat")
            """, "voice", 0);
        Assert.Equal(bytes, File.ReadAllBytes(GlobalPath.PATH_VOICE_CACHE + "out.dat"));
        Assert.False(File.Exists(GlobalPath.PATH_VOICE_CACHE + "none.dat"));
        // The id -1 is a quiet case: it writes no file and logs no voice error either.
        Assert.DoesNotContain(host.LogLines(), l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("Voice", StringComparison.Ordinal));
        main.Release();
    }
}
