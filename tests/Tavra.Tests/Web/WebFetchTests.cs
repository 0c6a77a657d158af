/*
 * Runs WebFetch against its sources: plain files, entries of a package and an HTTP server on the
 * loopback address. Nearly every test passes its fetch through Finish, which waits for the end and
 * checks what holds for success and failure alike; a failed fetch is then judged by its Error
 * text, not by an exception. The HTTP tests script the server's reply in a handler and look at the
 * recorded requests. xUnit creates the class anew for each test, so each gets its own package,
 * released in Dispose.
 */
using System.Net.Sockets;
using System.Text;
using Tavra.Tests.App;

namespace Tavra.Tests.Web;

public sealed class WebFetchTests : IDisposable
{
    /// <summary>
    /// An upper bound for waiting, not a delay: a wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The settings start with a byte order mark and hold letters outside ASCII, to test decoding.
    /// The bundle's bytes repeat 0 to 255, so its last byte can be worked out, and the folder entry
    /// must not pass for a file.
    /// </summary>
    private readonly TestPackage package = new(
        ("assets/settings.ini", [.. Bom, .. Encoding.UTF8.GetBytes("[app]\nname=Grüße\n")]),
        ("assets/AssetBundles/ui/back.ab", Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray()),
        ("assets/folder/", []));

    public void Dispose() => package.Dispose();

    /// <summary>
    /// Progress has to reach 1 for failed requests too. Returns the fetch it was given, so a caller
    /// can wrap the call in a using declaration.
    /// </summary>
    private static WebFetch Finish(WebFetch fetch)
    {
        Assert.True(fetch.Finished.Wait(Patience), $"request did not finish: {fetch.Address}");
        Assert.True(fetch.IsDone);
        Assert.Equal(1f, fetch.Progress);
        return fetch;
    }

    [Fact]
    public void Reads_files_by_path_and_file_address_and_package_entries()
    {
        string spaced = Path.Combine(package.Folder, "with space.txt");
        File.WriteAllBytes(spaced, [.. Bom, .. Encoding.UTF8.GetBytes("héllo")]);
        string[] addresses =
        [
            spaced,
            new Uri(spaced).AbsoluteUri, // file:///.../with%20space.txt
        ];
        foreach (string address in addresses)
        {
            using var fetch = Finish(WebFetch.Get(address));
            Assert.Null(fetch.Error);
            Assert.Equal("héllo", fetch.Text);
            // Bytes keeps the byte order mark that Text drops: 3 + 6 = 9 bytes, as é takes two.
            Assert.Equal(3 + Encoding.UTF8.GetByteCount("héllo"), fetch.Bytes.Length);
            // No HTTP reply was involved, so there is no status.
            Assert.Equal(0, fetch.StatusCode);
        }

        foreach (string address in new[] { package.PathOf("settings.ini"), "file://" + package.PathOf("settings.ini") })
        {
            using var ini = Finish(WebFetch.Get(address));
            Assert.Null(ini.Error);
            Assert.Equal("[app]\nname=Grüße\n", ini.Text);
        }

        // Separators and "." and ".." inside the assets folder are normalised.
        using var bundle = Finish(WebFetch.Get(package.File + "!assets\\AssetBundles/./x/../ui//back.ab"));
        // With x/.. cancelled and the doubled slash collapsed, the address comes down to
        // assets/AssetBundles/ui/back.ab.
        Assert.Null(bundle.Error);
        Assert.Equal(200_000, bundle.Bytes.Length);
        // 199,999 is 781 * 256 + 63, so the last byte is 63; a constant out of a byte's range
        // compiles only inside unchecked.
        Assert.Equal(unchecked((byte)199_999), bundle.Bytes[^1]);
    }

    [Theory]
    [InlineData("missing.txt", "file not found")]
    [InlineData("", "is a folder")]
    [InlineData("!assets/nothing.ini", "has no entry assets/nothing.ini")]
    [InlineData("!assets/folder", "has no entry assets/folder")]
    [InlineData("!assets/../secret.txt", "leaves the package's assets folder")]
    [InlineData("other.zip!assets/settings.ini", "package file not found")]
    [InlineData("not-a-zip.bin!assets/settings.ini", "is not a readable zip")]
    public void Local_failures_end_with_a_clear_error(string relative, string expected)
    {
        // Written for every row, though only the last one reads it.
        File.WriteAllText(Path.Combine(package.Folder, "not-a-zip.bin"), "plain text");
        // Rows that start with "!" name an entry inside the package, the others a path in its
        // folder. The empty row combines to the folder itself, hence "is a folder".
        string address = relative.StartsWith('!') ? package.File + relative : Path.Combine(package.Folder, relative);
        using var fetch = Finish(WebFetch.Get(address));
        Assert.Contains(expected, fetch.Error);
        // A caller that overlooks Error still gets empty bytes and an empty text, not null.
        Assert.Empty(fetch.Bytes);
        Assert.Equal("", fetch.Text);
        Assert.Null(fetch.Texture);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file", "unsupported address")]
    [InlineData("", "empty address")]
    [InlineData("http://", "http://")]
    public void Bad_addresses_end_with_a_clear_error(string address, string expected)
    {
        using var fetch = Finish(WebFetch.Get(address));
        Assert.NotNull(fetch.Error);
        Assert.Contains(expected, fetch.Error);
    }

    [Fact]
    public void A_form_is_posted_only_to_http()
    {
        // The target exists and Get can read it, so the error comes from posting alone.
        using var fetch = Finish(WebFetch.Post(package.PathOf("settings.ini"), [new("a", "1")]));
        Assert.Contains("only be posted to an http(s) address", fetch.Error);
    }

    [Fact]
    public void Http_get_gives_status_body_and_error_text()
    {
        // Any path but /ok gets the 404. The byte order mark in the good reply shows that Text
        // drops it for HTTP as well.
        using var server = new LoopbackHttpServer((request, stream, _) => request.Path == "/ok"
            ? LoopbackHttpServer.Reply(stream, 200, "OK", [.. Bom, .. "answer"u8], "text/plain")
            : LoopbackHttpServer.Reply(stream, 404, "Not Found", "no such page"u8.ToArray(), "text/plain"));

        using var ok = Finish(WebFetch.Get(server.Url("/ok")));
        Assert.Null(ok.Error);
        Assert.Equal(200, ok.StatusCode);
        Assert.Equal("answer", ok.Text);
        // No lock is needed here: the request was recorded before its reply was written, and the
        // fetch has finished.
        Assert.Equal("GET", server.Requests[0].Method);

        // An error reply keeps its body, so callers can log what the server said.
        using var missing = Finish(WebFetch.Get(server.Url("/gone")));
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal($"HTTP 404 Not Found: {server.Url("/gone")}", missing.Error);
        Assert.Equal("no such page", missing.Text);
    }

    [Fact]
    public void Http_post_sends_url_encoded_fields()
    {
        using var server = new LoopbackHttpServer((_, stream, _) => LoopbackHttpServer.Reply(stream, 200, "OK", "{}"u8.ToArray()));
        using var fetch = Finish(WebFetch.Post(server.Url("/conf"), [new("test", "1"), new("name", "a b&c=d"), new("city", "Grüße")]));
        Assert.Null(fetch.Error);
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // A space becomes +, and & and = inside a value become %26 and %3D so that they cannot
        // split the fields. Other letters go out as their escaped UTF-8 bytes: ü is C3 BC.
        Assert.Equal("test=1&name=a+b%26c%3Dd&city=Gr%C3%BC%C3%9Fe", Encoding.ASCII.GetString(request.Body));

        // An empty form still goes out as a POST with an empty body.
        using var empty = Finish(WebFetch.Post(server.Url("/conf"), []));
        Assert.Null(empty.Error);
        Assert.Equal("POST", server.Requests[1].Method);
        Assert.Empty(server.Requests[1].Body);
    }

    [Fact]
    public void Progress_follows_the_known_length_of_the_reply()
    {
        // Starts at zero, so the handler stops after the first half of the body until the test
        // releases it.
        using var release = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async (_, stream, stopping) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 10\r\nConnection: close\r\n\r\n12345"u8.ToArray());
            // Waiting with the server's token lets disposal end the handler even if an assertion
            // fails before the release.
            await release.WaitAsync(stopping);
            await stream.WriteAsync("67890"u8.ToArray());
        });

        using var fetch = WebFetch.Get(server.Url("/slow"));
        Assert.True(SpinWait.SpinUntil(() => fetch.Progress > 0f, Patience), "no progress seen");
        Assert.False(fetch.IsDone);
        // Five of the ten announced bytes have arrived.
        Assert.Equal(0.5f, fetch.Progress, 3);
        Assert.Empty(fetch.Bytes); // nothing is handed out before the end
        release.Release();
        Finish(fetch);
        Assert.Equal("1234567890", fetch.Text);
    }

    [Fact]
    public void A_silent_server_ends_in_a_time_out_and_disposal_cancels()
    {
        // Never replies; the delay ends only when the server is disposed.
        using var server = new LoopbackHttpServer((_, _, stopping) => Task.Delay(Timeout.Infinite, stopping));

        using var timedOut = Finish(WebFetch.Get(server.Url("/silent"), TimeSpan.FromMilliseconds(200)));
        Assert.Equal($"request timed out after 0.2 s: {server.Url("/silent")}", timedOut.Error);
        // No reply head came, so the status stays 0.
        Assert.Equal(0, timedOut.StatusCode);

        // Its own path: on a loaded machine the timed-out request may never have reached the server.
        var cancelled = WebFetch.Get(server.Url("/cancelled"));
        // Waits until the server has recorded the request, so that the disposal below hits one in
        // flight. The lock is needed because a connection task may be adding at the same moment.
        Assert.True(SpinWait.SpinUntil(() => { lock (server.Requests) return server.Requests.Any(r => r.Path == "/cancelled"); }, Patience),
            "second request never arrived");
        cancelled.Dispose();
        // Finished, Progress and Error must still be readable after disposal.
        Finish(cancelled);
        Assert.Equal($"request cancelled: {server.Url("/cancelled")}", cancelled.Error);
    }

    [Fact]
    public void An_unreachable_server_ends_with_an_error()
    {
        // A port that was free a moment ago: nothing listens there.
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var fetch = Finish(WebFetch.Get($"http://127.0.0.1:{port}/x"));
        Assert.StartsWith($"cannot reach http://127.0.0.1:{port}/x", fetch.Error);
    }

    [Fact]
    public void A_texture_is_decoded_from_the_reply()
    {
        // Six pixels of four bytes, three to a row. Alpha values of 0, 4, 8 and 128 would show a
        // decoder that multiplies colours by alpha: 10, 20, 30 would turn to 0.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 10, 20, 30, 0, 1, 2, 3, 4, 5, 6, 7, 8];
        string file = Path.Combine(package.Folder, "tiny.png");
        File.WriteAllBytes(file, TestPng.Encode(3, 2, pixels));

        using var fetch = Finish(WebFetch.Get(file));
        var texture = fetch.Texture;
        Assert.NotNull(texture);
        Assert.Null(fetch.TextureError);
        Assert.Same(texture, fetch.Texture); // decoded once
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Pixels);
        Assert.Equal(file, texture.Name);

        using var text = Finish(WebFetch.Get(package.PathOf("settings.ini")));
        Assert.Null(text.Texture);
        // The file itself was read without trouble, so the failed decode is told in TextureError.
        Assert.Contains("not a readable image", text.TextureError);
    }
}
