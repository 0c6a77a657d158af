/*
 * Runs an HttpServer over a temporary folder and checks with HttpClient what it serves: the client
 * configuration, files with byte ranges, the check point echo and the switchable download faults.
 * InitializeAsync creates the folder and its two files before the server, and DisposeAsync stops
 * the server before the folder is deleted. Tests steer the server through its ClientConf and
 * Faults objects and read its request counters. These settings last until they are changed, so a
 * test that switches several faults turns each off again.
 */
using System.Net;
using System.Net.Http.Headers;
using Servers;

namespace Servers.Tests;

public sealed class HttpServerTests : IAsyncLifetime
{
    /// <summary>
    /// A new name for each instance keeps tests from sharing files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "http-root-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The pattern repeats only after 256 bytes, so a range that starts a few bytes off is noticed.
    /// Byte 100, for example, is 700 modulo 256, which is 188.
    /// </summary>
    private readonly byte[] _file = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();
    private HttpServer _server = null!;
    private readonly HttpClient _client = new();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_root, "pkg"));
        File.WriteAllBytes(Path.Combine(_root, "pkg", "base_1.zip"), _file);
        File.WriteAllText(Path.Combine(_root, "version.txt"), "base=1\n");
        // The folder must exist by now, because the constructor refuses a missing one.
        _server = new HttpServer(0, _root);
        await _server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _client.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>Reads the reply the way the client's configuration reader does: braces removed, pieces
    /// split at ",", key and value at "=", the value without its first and last character.</summary>
    private static Dictionary<string, string> ReadLikeTheClient(string reply)
    {
        var values = new Dictionary<string, string>();
        // For {a="1",b="2"} the pieces are a="1" and b="2", which give a as 1 and b as 2. A comma
        // or equals sign inside a value would cut it short.
        foreach (var piece in reply.Replace("{", "").Replace("}", "").Split(','))
        {
            var parts = piece.Split('=');
            // The slice drops one character at each end, so the value needs at least two; shorter
            // pieces are skipped.
            if (parts.Length >= 2 && parts[1].Length >= 2) values[parts[0]] = parts[1][1..^1];
        }
        return values;
    }

    [Fact]
    public async Task The_configuration_reply_gives_the_three_addresses_in_the_form_the_client_reads()
    {
        var reply = await _client.PostAsync(_server.Address + "client_conf?x=1&platform_id=2",
            new StringContent("test=1", null, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var values = ReadLikeTheClient(await reply.Content.ReadAsStringAsync());
        Assert.Equal(_server.Address, values["center_url"]);
        // The server address already ends in a slash, so paths are appended without one.
        Assert.Equal(_server.Address + "assets/", values["asset_url"]);
        Assert.Equal(_server.Address + "assets/", values["backup_asset_url"]);
        Assert.StartsWith("http://127.0.0.1:", _server.Address);
    }

    [Fact]
    public async Task The_configuration_fails_as_often_as_asked_then_answers()
    {
        _server.ClientConf.FailuresLeft = 2;
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++) statuses.Add((await _client.GetAsync(_server.Address + "client_conf?a=1")).StatusCode);

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], statuses);
        // The two failed requests count as well.
        Assert.Equal(3, _server.ClientConf.Requests);

        // This kind of refusal has status 200; only the retcode in the body tells it from a real
        // configuration.
        _server.ClientConf.AnswerRetcode = true;
        var refusal = await _client.GetAsync(_server.Address + "client_conf");
        Assert.Equal(HttpStatusCode.OK, refusal.StatusCode);
        Assert.Contains("retcode", await refusal.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("bytes=100-199", 100, 100)]
    [InlineData("bytes=900-", 900, 100)]
    [InlineData("bytes=-10", 990, 10)]
    public async Task Files_are_served_with_byte_ranges(string range, int from, int count)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, _server.Address + "assets/pkg/base_1.zip");
        request.Headers.Range = RangeHeaderValue.Parse(range);
        var reply = await _client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, reply.StatusCode);
        // The last position is inclusive: for the final ten bytes it is 990 + 10 - 1 = 999.
        Assert.Equal($"bytes {from}-{from + count - 1}/1000", reply.Content.Headers.ContentRange!.ToString());
        Assert.Equal(_file.Skip(from).Take(count), await reply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Whole_files_missing_files_and_paths_outside_the_folder()
    {
        Assert.Equal(_file, await _client.GetByteArrayAsync(_server.Address + "assets/pkg/base_1.zip"));
        Assert.Equal("base=1\n", await _client.GetStringAsync(_server.Address + "assets/version.txt?param=5"));
        Assert.Equal(HttpStatusCode.NotFound, (await _client.GetAsync(_server.Address + "assets/none.zip")).StatusCode);
        // A path that steps out of the folder gets the same answer as a missing file.
        Assert.Equal(HttpStatusCode.NotFound, (await _client.GetAsync(_server.Address + "assets/%2E%2E/%2E%2E/etc/passwd")).StatusCode);
    }

    [Fact]
    public async Task The_check_point_address_echoes_the_id()
    {
        var reply = await _client.GetStringAsync(_server.Address + "check_point?game=1&platform=0&playerid=1002&funcid=12&imei=D&funcvalue=1&crash=");
        Assert.Equal("12", reply);
        // Without a funcid there is nothing to echo, so the request is rejected, yet it is still
        // counted below.
        Assert.Equal(HttpStatusCode.BadRequest, (await _client.GetAsync(_server.Address + "check_point?playerid=1")).StatusCode);
        Assert.Equal(2, _server.CheckPoints.Requests);
        Assert.Contains("funcid=12", _server.CheckPoints.Received[0]);
    }

    [Fact]
    public async Task Download_faults_change_the_file_replies_as_switched()
    {
        var address = _server.Address + "assets/pkg/base_1.zip";

        _server.Faults.CutAfterBytes = 300;
        _server.Faults.CutTimes = 1;
        // Returning at the headers is needed here: GetAsync would otherwise read the body itself
        // and throw, and the bytes before the cut could not be inspected.
        var cut = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead);
        var received = new MemoryStream();
        await Assert.ThrowsAnyAsync<Exception>(() => cut.Content.CopyToAsync(received));
        Assert.Equal(_file.Take(300), received.ToArray());
        // CutTimes was 1 and is used up, so the same address now delivers the whole file although
        // CutAfterBytes is still 300.
        Assert.Equal(_file, await _client.GetByteArrayAsync(address));
        _server.Faults.CutAfterBytes = 0;

        _server.Faults.IgnoreRange = true;
        var ranged = new HttpRequestMessage(HttpMethod.Get, address);
        ranged.Headers.Range = RangeHeaderValue.Parse("bytes=300-");
        var whole = await _client.SendAsync(ranged);
        // A plain 200 without Content-Range tells the client that the body starts at byte 0, not
        // at 300.
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Null(whole.Content.Headers.ContentRange);
        _server.Faults.IgnoreRange = false;

        _server.Faults.OmitLength = true;
        _server.Faults.WrongBytes = true;
        var wrong = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead);
        Assert.True(wrong.Headers.TransferEncodingChunked);
        // Each byte comes inverted, so 7 arrives as 248, while the number of bytes stays right.
        Assert.Equal(_file.Select(b => (byte)~b), await wrong.Content.ReadAsByteArrayAsync());
        _server.Faults.OmitLength = false;
        _server.Faults.WrongBytes = false;

        _server.Faults.AnswerStatus = 416;
        var refused = await _client.GetAsync(address);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, refused.StatusCode);
        // With this status the header carries no range, only the full size after the slash.
        Assert.Equal("bytes */1000", refused.Content.Headers.ContentRange!.ToString());
        _server.Faults.AnswerStatus = 0;

        _server.Faults.ThrottleBytesPerSecond = 4000;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(_file, await _client.GetByteArrayAsync(address));
        // The limit lies 100 ms below the computed 250, to leave room for how the server spreads
        // its pauses.
        Assert.True(clock.ElapsedMilliseconds >= 150, "1000 bytes at 4000 a second take a quarter second");
    }

    [Fact]
    public void A_missing_file_folder_is_refused_at_once()
    {
        Assert.Throws<DirectoryNotFoundException>(() => new HttpServer(0, Path.Combine(_root, "absent")));
        // A port can be 65535 at most, and the exception comes from the constructor, before
        // anything is started.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HttpServer(70000, null));
    }
}
