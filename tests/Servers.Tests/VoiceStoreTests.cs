/*
 * Runs a real HttpServer and checks its voice store through HTTP requests, reading the store
 * directly only for its count. xUnit builds a new instance for each test case, so InitializeAsync
 * starts a server with an empty store before it and DisposeAsync stops it afterwards. A test first
 * trades the application id and key for a message key, then sends that key as a header with each
 * upload or download. An upload answers with the id under which the recording and its text are
 * fetched.
 */
using System.Net;
using Servers;

namespace Servers.Tests;

/// <summary>The voice store of the local HTTP server on loopback: keys, uploads, downloads and texts by id.</summary>
public sealed class VoiceStoreTests : IAsyncLifetime
{
    private HttpServer server = null!;
    private readonly HttpClient client = new();

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so addresses must be built from server.Address
        // once the server has started.
        server = new HttpServer(0, null);
        server.Voice.AppId = "sample-app";
        server.Voice.AppKey = "sample-key";
        await server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        client.Dispose();
    }

    private string Url(string path) => server.Address + "voice/" + path;

    private async Task<HttpResponseMessage> AskKey(string id, string key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Url("key?app_id=" + id));
        request.Headers.Add(HttpServer.AppKeyHeader, key);
        return await client.SendAsync(request);
    }

    private async Task<HttpResponseMessage> Send(HttpMethod method, string path, string key, byte[]? body = null)
    {
        using var request = new HttpRequestMessage(method, Url(path));
        request.Headers.Add(HttpServer.MessageKeyHeader, key);
        if (body != null) request.Content = new ByteArrayContent(body);
        // Awaited here because returning the bare task would let the using dispose the request and
        // its body while still being sent.
        return await client.SendAsync(request);
    }

    /// <summary>
    /// The status is not checked: a refusal yields the bytes of its own body, so callers must
    /// compare the content.
    /// </summary>
    private async Task<byte[]> Bytes(string path, string key) => await (await Send(HttpMethod.Get, path, key)).Content.ReadAsByteArrayAsync();

    private async Task<string> Key()
    {
        var reply = await AskKey("sample-app", "sample-key");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadAsStringAsync();
    }

    private async Task<HttpResponseMessage> Upload(string key, byte[] bytes, string text = "") =>
        await Send(HttpMethod.Post, "upload?text=" + Uri.EscapeDataString(text), key, bytes);

    [Theory]
    [InlineData("sample-app", "wrong")]
    [InlineData("other", "sample-key")]
    [InlineData("", "")]
    public async Task Only_the_application_id_and_key_it_was_started_with_get_a_message_key(string id, string key)
    {
        var reply = await AskKey(id, key);
        Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
        // This key has the right form, 32 lowercase hex digits, but was not issued, so form alone
        // must not open the store.
        var upload = await Upload("0123456789abcdef0123456789abcdef", [1, 2, 3]);
        Assert.Equal(HttpStatusCode.Forbidden, upload.StatusCode);
        Assert.Matches("^[0-9a-f]{32}$", await Key());
    }

    [Fact]
    public async Task A_recording_comes_back_by_its_id_with_its_text_and_foreign_ids_are_refused()
    {
        string key = await Key();
        // The cast wraps at 256 (index 256 gives 0 again), so the body holds every byte value.
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        var upload = await Upload(key, bytes, "你好 hello");
        string id = await upload.Content.ReadAsStringAsync();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(bytes, await Bytes("file/" + id, key));
        Assert.Equal("你好 hello", await (await Send(HttpMethod.Get, "text/" + id + "?lang=en", key)).Content.ReadAsStringAsync());
        // In turn: a well-formed id that was not issued, an escaped path climbing out of the
        // folder, and the real id in upper case, as ids match by exact case.
        foreach (var foreign in new[] { "0123456789abcdef0123456789abcdef", "..%2F..%2Fetc%2Fpasswd", id.ToUpperInvariant() })
            Assert.Equal(HttpStatusCode.NotFound, (await Send(HttpMethod.Get, "file/" + foreign, key)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(HttpMethod.Get, "file/" + id, "nokey")).StatusCode);
        // A key in the address counts for nothing: keys travel only in headers.
        Assert.Equal(HttpStatusCode.Forbidden, (await client.GetAsync(Url("file/" + id + "?key=" + key))).StatusCode);
    }

    [Fact]
    public async Task A_recording_above_one_megabyte_is_refused_and_the_257th_drops_the_oldest()
    {
        string key = await Key();
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Upload(key, new byte[VoiceStore.MaxBytes + 1])).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Upload(key, new byte[VoiceStore.MaxBytes])).StatusCode);
        var ids = new List<string>();
        // The full-size recording above is already stored, so the last upload here pushes it out
        // and leaves ids[0] as the oldest.
        for (int i = 0; i < VoiceStore.MaxRecordings; i++) ids.Add(await (await Upload(key, [(byte)i])).Content.ReadAsStringAsync());
        Assert.Equal(VoiceStore.MaxRecordings, server.Voice.Count);
        Assert.Equal([0], await Bytes("file/" + ids[0], key));
        // One more upload drops ids[0] although it was just read: age goes by upload, not by last
        // use.
        await Upload(key, [7]);
        Assert.Equal(HttpStatusCode.NotFound, (await Send(HttpMethod.Get, "file/" + ids[0], key)).StatusCode);
        Assert.Equal([1], await Bytes("file/" + ids[1], key));
    }
}
