/*
 * Exercises the voice cache's file functions, both through the script table and by direct calls to
 * CVoiceFile. Each test gets its own fixture with a cache folder and, beside it, a folder with one
 * file that must survive untouched. Script tests build a small state holding just the voice table,
 * pass files through numbered buffers, and read the results and the log. The path tests feed in
 * locations beyond the cache and check that nothing there is read, changed or created.
 */
using Client.Audio;
using Client.Core;
using Client.Net;
using Client.Script;
using Client.Tests.Core;
using Tavra;
using Vesko;

namespace Client.Tests.Audio;

/// <summary>The voice cache's file table: for native code and for scripts, and the paths it refuses.</summary>
public sealed class VoiceFileTests : IDisposable
{
    private readonly CoreFixture core = new(withPackage: false);
    private readonly string cache = GlobalPath.PATH_VOICE_CACHE;
    private readonly string outside;

    public VoiceFileTests()
    {
        // The last error is static and outlives a test, so it is emptied here; otherwise an old
        // message could satisfy the refusal checks.
        DebugConsole.msg_error = "";
        Directory.CreateDirectory(cache);
        outside = Path.Combine(core.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "x"), "keep");
    }

    public void Dispose() => core.Dispose();

    /// <summary>
    /// The caller owns the returned state and disposes it.
    /// </summary>
    private static LuaState State()
    {
        var state = ScriptHost.CreateState(openBaseVesko: false, openTavra: false, "voice");
        CLuaVoiceFile.Register(state.L);
        return state;
    }

    [Fact]
    public void A_file_goes_to_a_buffer_and_back_byte_for_byte_and_the_odd_ids_are_told()
    {
        var bytes = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(cache, "in.dat"), bytes);
        using var state = State();
        // One good round trip is followed by four odd writes: the id -1, a string as id, an id
        // nobody handed out, and a good id with an empty path. None of them may raise a script
        // error, since the return line has to be reached.
        var result = state.DoString($$"""
            local cache = VoiceFile.getPathVoiceCache()
            local id = VoiceFile.fileToBytes(cache .. "in.dat")
            VoiceFile.BytesToFile(id, cache .. "out.dat")
            VoiceFile.BytesToFile(-1, cache .. "none.dat")
            VoiceFile.BytesToFile("x", cache .. "none.dat")
            VoiceFile.BytesToFile(987654, cache .. "none.dat")
            VoiceFile.BytesToFile(id, "")
            return id, VoiceFile.fileToBytes(""), VoiceFile.fileToBytes(cache .. "missing"), VoiceFile.checkFileExists(cache .. "out.dat"), VoiceFile.checkFileExists(42)
            """, "voice", 5);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(cache, "out.dat")));
        Assert.IsType<double>(result[0]);
        // In order: an empty path and a missing file both read as nil, the copy exists, and a
        // number given as a path counts as no file.
        Assert.Equal(new object?[] { null, null, true, false }, result[1..]);
        Assert.False(File.Exists(Path.Combine(cache, "none.dat")));
        var log = string.Join("\n", core.EngineLog);
        // Exactly one line of each message is expected for the whole script, so the odd writes do
        // not all report; a new message on one of the quiet paths would break this.
        Assert.Single(core.EngineLog, l => l.Contains("Voice Data is Missing : ", StringComparison.Ordinal));
        Assert.Single(core.EngineLog, l => l.Contains("Save File is Nil : ", StringComparison.Ordinal));
        Assert.Contains("stack traceback", log);
    }

    [Fact]
    public void An_unpacked_buffer_is_written_without_its_spare_storage()
    {
        // The buffer has room for 1024 bytes but holds 3. The file must get the 3 written bytes,
        // not the whole storage.
        var buffer = new CBytesBuffer(1024);
        buffer.write([1, 2, 3], 3, 0);
        int id = CLuaGlobalBufferFilter.add(buffer);
        using var state = State();
        state.DoString($"VoiceFile.BytesToFile({id}, VoiceFile.getPathVoiceCache() .. \"three.dat\")", "voice", 0);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(cache, "three.dat")));
    }

    [Fact]
    public void Clearing_the_cache_deletes_its_own_files_and_leaves_its_folders()
    {
        File.WriteAllText(Path.Combine(cache, "a"), "a");
        // Creates both levels at once, which the next line needs in order to write into "record".
        CVoiceFile.checkDirectoryAndCreate(cache + "record/deep");
        File.WriteAllText(Path.Combine(cache, "record", "kept"), "k");
        // Only files lying directly in the cache go; "record/kept" shows that the clearing does
        // not descend into folders.
        CVoiceFile.clearVoiceCache();
        Assert.False(File.Exists(Path.Combine(cache, "a")));
        Assert.True(File.Exists(Path.Combine(cache, "record", "kept")));
        Assert.True(Directory.Exists(Path.Combine(cache, "record", "deep")));
    }

    /// <summary>
    /// Tails to be joined to the cache path. "a/../../x" begins inside and climbs out again, so a
    /// check of the first part alone would miss it; the rooted path is used as it is.
    /// </summary>
    public static TheoryData<string> Outside() => new()
    {
        "../x", "a/../../x", "/etc/passwd", "record/../../outside/x", "..", "",
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void Paths_that_leave_the_cache_are_refused_and_touch_nothing(string tail)
    {
        string path = tail.StartsWith('/') ? tail : cache + tail;
        // The empty tail selects the full path of a file that does exist, so a null read there
        // proves a refusal and not just a missing file.
        if (tail == "") path = Path.Combine(outside, "x");
        CVoiceFile.BytesToFile([9, 9], path);
        Assert.Null(CVoiceFile.fileToBytes(path));
        Assert.False(CVoiceFile.checkFileExists(path));
        // Creating folders must obey the same rule as reading and writing.
        CVoiceFile.checkDirectoryAndCreate(path + "/made");
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "x")));
        Assert.False(Directory.Exists(Path.Combine(outside, "x", "made")));
        Assert.Contains("lies outside the voice cache", DebugConsole.msg_error);
        Assert.Contains(path, DebugConsole.msg_error);
    }

    /// <summary>
    /// A plain name has no folder part at all: "a/b.dat" would stay below the folder and is still
    /// refused, as are ".." and the empty name.
    /// </summary>
    [Theory]
    [InlineData("recording.dat", true)]
    [InlineData("../up.dat", false)]
    [InlineData("a/b.dat", false)]
    [InlineData("/abs.dat", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void File_names_must_stay_in_their_folder(string name, bool plain) => Assert.Equal(plain, VoicePaths.IsPlainName("test", name));
}
