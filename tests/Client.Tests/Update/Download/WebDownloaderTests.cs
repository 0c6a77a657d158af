/*
 * Runs WebDownloader against a local UpdateServer whose faults are switched on per test, and
 * checks return codes, files left on disk and the requests the server logged. Each test starts a
 * transfer with download(), then finishes it either by SyncDownLoad, which blocks, or by stepping
 * BeginDownLoad frame by frame on the fixture's clock. The bytes fetched so far live in a part
 * file beside the target, with a tag file naming the version they belong to. Tests plant or
 * inspect these two files to prove when a transfer resumes, starts over or gives up.
 */
using System.Security.Cryptography;
using Client.Core;
using Tavra;
using Client.Tests.Core;
using Client.Update;

namespace Client.Tests.Update;

public sealed class WebDownloaderTests : IAsyncLifetime
{
    private readonly CoreFixture _core = new(withPackage: false);
    private UpdateServer _server = null!;
    /// <summary>
    /// Random content makes a wrongly joined file show up as a byte difference; the size of 5000 is
    /// repeated in the length, tag and range checks below.
    /// </summary>
    private readonly byte[] _file = RandomNumberGenerator.GetBytes(5000);
    private string _url = "";
    private string Folder => _core.DataFolder;
    private string Target => Path.Combine(Folder, "pkg_1.zip");
    private string Part => Target + WebDownloader.PartSuffix;

    public async Task InitializeAsync()
    {
        _server = await UpdateServer.StartAsync();
        _url = _server.Put("pkg_1.zip", _file);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _core.Dispose();
    }

    /// <summary>
    /// Starts the transfer and finishes it in the chosen mode, returning the code in both cases,
    /// where 0 means success. Passing a downloader in lets a test set a cap or MD5 first, or read
    /// its state afterwards.
    /// </summary>
    private int Download(bool frames, WebDownloader? downloader = null, string? url = null)
    {
        downloader ??= new WebDownloader();
        downloader.download(url ?? _url, Folder, true, null);
        return frames ? RunFrames(downloader) : downloader.SyncDownLoad(null, true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_download_continues_from_where_it_stopped(bool frames)
    {
        // The first reply breaks off after 300 of the 5000 bytes; the cut applies once, so the
        // second request can run to its end.
        _server.Http.Faults.CutAfterBytes = 300;
        _server.Http.Faults.CutTimes = 1;
        var first = new WebDownloader();
        Assert.NotEqual(0, Download(frames, first));
        Assert.Equal(300, new FileInfo(Part).Length);
        Assert.False(File.Exists(Target));

        var progress = new List<int>();
        // A fresh instance knows nothing of the first try, so the resume point has to come from
        // the files on disk.
        var second = new WebDownloader { ExpectedMd5 = Convert.ToHexString(MD5.HashData(_file)) };
        second.download(_url, Folder, false, p => progress.Add(p));
        var code = frames ? RunFrames(second) : second.SyncDownLoad(null, true);

        Assert.Equal(0, code);
        // The range starts at the part's length: bytes 0 to 299 are held, so byte 300 is the next
        // one wanted.
        Assert.True(_server.Logged(line => line.Contains("Range: bytes=300-")));
        Assert.Equal(_file, File.ReadAllBytes(Target));
        Assert.False(File.Exists(Part));
        Assert.False(File.Exists(Target + WebDownloader.TagSuffix));
        Assert.Equal(5000, second.GetLength());
        // The callback counts in ten-thousandths, so a finished file reports 10000 while Progress
        // reads 1.
        Assert.Equal(10000, progress[^1]);
        Assert.Equal(1f, second.Progress);
    }

    private int RunFrames(WebDownloader downloader)
    {
        FrameRunner.Run(_core.Clock, downloader.BeginDownLoad(true));
        return downloader.GetRetCode();
    }

    [Fact]
    public void A_part_without_a_validator_is_fetched_again_from_its_start()
    {
        // No entity tag or date was kept, so nothing says the part is of the file the server has now.
        File.WriteAllBytes(Part, new byte[300]);
        Assert.Equal(0, Download(frames: false));
        Assert.Equal(_file, File.ReadAllBytes(Target));
        Assert.DoesNotContain(_server.Log, line => line.Contains("Range:"));
    }

    /// <summary>
    /// Without a stop the read time-out ends the wait with RET_NO_ANSWER; a stop ends it with
    /// RET_STOPPED. The frame branch stops in any case and does not read the flag.
    /// </summary>
    [Theory]
    [InlineData(false, false, WebDownloader.RET_NO_ANSWER)]
    [InlineData(false, true, WebDownloader.RET_STOPPED)]
    [InlineData(true, true, WebDownloader.RET_STOPPED)]
    public void A_server_that_never_answers_is_given_up_at_the_read_time_out_or_on_a_stop(bool frames, bool stop, int expected)
    {
        GlobalPath.Settings.setInt("app settings", "DOWNLOAD_READ_TIMEOUT", 1);
        // Port 0 lets the system pick a free port. The listener accepts connections but writes
        // nothing, so connecting succeeds and only the answer is missing.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // Accepted sockets are kept referenced and open, since a closed one would look like a
        // dropped connection instead of silence.
        var held = new List<System.Net.Sockets.Socket>();
        _ = Task.Run(async () =>
        {
            // Stopping the listener makes the pending accept throw, which is how this endless loop
            // ends.
            try { while (true) held.Add(await silent.AcceptSocketAsync()); }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
        });
        try
        {
            var downloader = new WebDownloader();
            downloader.download($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/pkg_1.zip", Folder, false, null);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int code;
            if (frames)
            {
                var host = FrameRunner.NewHost();
                var running = host.StartRoutine(downloader.BeginDownLoad(true));
                // Three frames, 0.06 seconds on the clock, get the routine under way before the
                // stop arrives.
                for (var k = 0; k < 3; k++) { _core.Clock.Advance(0.02); FrameDriver.Step(); }
                downloader.setMaxSpeed(0);
                FrameRunner.Until(_core.Clock, () => running.IsDone, maxFrames: 200);
                code = downloader.GetRetCode();
            }
            else
            {
                // SyncDownLoad blocks this thread, so the stop has to come from another one while
                // the call is waiting.
                if (stop) _ = Task.Delay(300).ContinueWith(_ => downloader.setMaxSpeed(0));
                code = downloader.SyncDownLoad(null, true);
            }
            Assert.Equal(expected, code);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the wait was not bounded");
        }
        finally
        {
            silent.Stop();
            foreach (var socket in held.ToArray()) socket.Dispose();
        }
    }

    [Fact]
    public void A_server_that_ignores_ranges_sends_the_file_again_from_its_start()
    {
        // These are the file's true first 300 bytes; adding the full reply to them would give 5300
        // bytes instead of 5000.
        File.WriteAllBytes(Part, _file.AsSpan(0, 300).ToArray());
        _server.Http.Faults.IgnoreRange = true;

        Assert.Equal(0, Download(frames: false));
        Assert.Equal(_file, File.ReadAllBytes(Target));
    }

    /// <summary>
    /// With 5000 the new file has the old length, so the length alone cannot reveal the change;
    /// 6000 covers a change of size.
    /// </summary>
    [Theory]
    [InlineData(5000)]
    [InlineData(6000)]
    public void A_file_changed_between_tries_is_fetched_whole_instead_of_joined(int newSize)
    {
        _server.Http.Faults.CutAfterBytes = 300;
        _server.Http.Faults.CutTimes = 1;
        Assert.NotEqual(0, Download(frames: false));
        var changed = RandomNumberGenerator.GetBytes(newSize);
        _server.Put("pkg_1.zip", changed);
        // HTTP dates carry whole seconds, so the date is moved well ahead to keep it from
        // equalling the first version's.
        File.SetLastWriteTimeUtc(Path.Combine(_server.Root, "pkg_1.zip"), DateTime.UtcNow.AddMinutes(5));

        Assert.Equal(0, Download(frames: false));
        Assert.Equal(changed, File.ReadAllBytes(Target));
    }

    [Fact]
    public void A_part_that_is_already_whole_is_refused_by_the_server_and_deleted()
    {
        // With all 5000 bytes held, the range would start at byte 5000, one past the last, which
        // the server refuses with 416.
        File.WriteAllBytes(Part, _file);
        // The part names the file's date, so its range is asked for.
        var served = File.GetLastWriteTimeUtc(Path.Combine(_server.Root, "pkg_1.zip"));
        File.WriteAllText(Target + WebDownloader.TagSuffix, "length 5000\nlast-modified " + new DateTimeOffset(served).ToString("r", System.Globalization.CultureInfo.InvariantCulture) + "\n");
        var downloader = new WebDownloader();
        Assert.Equal(416, Download(frames: false, downloader));
        Assert.False(File.Exists(Part));

        _server.Http.Faults.AnswerStatus = 416;
        File.WriteAllBytes(Part, _file.AsSpan(0, 10).ToArray());
        Assert.Equal(416, Download(frames: true));
        Assert.False(File.Exists(Part), "a refused range can never be continued");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cap_of_zero_stops_the_transfer(bool frames)
    {
        var downloader = new WebDownloader();
        // The cap is set before download() is called, so this also requires that download() leaves
        // it in place.
        downloader.setMaxSpeed(0);
        Assert.Equal(WebDownloader.RET_STOPPED, Download(frames, downloader));
        Assert.False(File.Exists(Target));
    }

    /// <summary>
    /// The two modes differ on a 404: the synchronous one deletes the part, the frame one leaves
    /// it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_missing_file_drops_the_part_in_the_synchronous_mode_and_keeps_it_across_frames(bool frames, bool kept)
    {
        File.WriteAllBytes(Path.Combine(Folder, "absent.zip.part"), [1, 2, 3]);
        Assert.Equal(404, Download(frames, url: _server.AssetUrl + "absent.zip"));
        Assert.Equal(kept, File.Exists(Path.Combine(Folder, "absent.zip.part")));
    }

    [Fact]
    public void Results_of_bad_addresses_missing_lengths_and_wrong_bytes()
    {
        var downloader = new WebDownloader();
        // The address ends in a slash, so it yields no file name to write to.
        Assert.Equal(WebDownloader.RET_OPEN_ERROR, Download(false, downloader, _server.AssetUrl));
        Assert.Equal(WebDownloader.RET_BAD_ADDRESS, Download(false, downloader, "ftp://127.0.0.1/x.zip"));
        Assert.Equal(WebDownloader.RET_NO_ANSWER, Download(false, downloader, "http://127.0.0.1:1/x.zip"));
        // The same unreachable address gives a different code in each mode, so callers cannot
        // compare codes across modes.
        Assert.Equal(WebDownloader.RET_WAIT_TIMEOUT, Download(true, downloader, "http://127.0.0.1:1/x.zip"));

        _server.Http.Faults.OmitLength = true;
        // The HTTP status itself comes back as the failure code here, so 200 is not success; only
        // 0 is.
        Assert.Equal(200, Download(false, downloader));
        Assert.Equal("download interrupted", downloader.GetErrMsg());
        Assert.False(File.Exists(Target));
        _server.Http.Faults.OmitLength = false;

        _server.Http.Faults.WrongBytes = true;
        downloader.ExpectedMd5 = Convert.ToHexStringLower(MD5.HashData(_file));
        // Removing the part makes the next transfer start at byte 0, so the MD5 is judged on one
        // whole reply.
        File.Delete(Part);
        Assert.Equal(WebDownloader.RET_MD5_MISMATCH, Download(false, downloader));
        Assert.False(File.Exists(Target));
        Assert.False(File.Exists(Part), "a whole file with the wrong content is not kept for resuming");
    }

    [Fact]
    public void The_cap_pauses_the_transfer_once_a_second_is_full()
    {
        var big = RandomNumberGenerator.GetBytes(15_000);
        var url = _server.Put("big.zip", big);
        var downloader = new WebDownloader();
        downloader.setMaxSpeed(10_000);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        downloader.download(url, Folder, false, null);
        Assert.Equal(0, downloader.SyncDownLoad(null, false));
        // The first second lets 10,000 bytes through and the other 5,000 wait for the next; 900 ms
        // leaves some slack for timing.
        Assert.True(clock.ElapsedMilliseconds >= 900, "15,000 bytes at 10,000 a second need a second window");
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(Folder, "big.zip")));
        Assert.Equal(-1, downloader.Speed);
    }

    /// <summary>
    /// Both slash kinds separate segments, a trailing slash gives an empty name, and null comes
    /// back as null.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/b.zip", "b.zip")]
    [InlineData("c:\\x\\y.zip", "y.zip")]
    [InlineData("plain", "plain")]
    [InlineData("http://h/", "")]
    [InlineData(null, null)]
    public void The_file_name_is_the_last_segment(string? url, string? name) =>
        Assert.Equal(name, WebDownloader.ParseFileName(url));
}
