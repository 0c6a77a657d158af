/*
 * Checks the HTTP helper against a local recording server: how it builds URLs and bodies, what it
 * reports on bad statuses, refusals and time-outs, and which thread gets the reply. SynWebRequest
 * hands back code and text through out parameters, AsynWebRequest calls back from a worker, and
 * getRequest and getPost return text and also pass it to a callback, directly or through a poster
 * depending on setSyncType. The helper is a singleton and the posters and MERGE_THREAD are static,
 * so the constructor sets a known mode and Dispose undoes what the tests change. Errors are read
 * back from the shared log text, which is why it is cleared on both sides of a test.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Client.Core;
using Client.Net;
using Client.Tests.Core;

namespace Client.Tests.Net;

public sealed class HttpHelperTests : IDisposable
{
    private readonly RecordingHttpServer _server = new();
    private readonly CHttpHelper _http = CHttpHelper.getInstance();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the poster that was
    /// installed before the test touched it.
    /// </summary>
    private readonly IThreadCallPoster? _previousNetworkCalls = CHttpHelper.NetworkThreadCalls;

    public HttpHelperTests()
    {
        CoreFixture.ResetLogger();
        // The mode lives in the singleton and outlasts a test, so it is set here; tests of queued
        // script requests switch it themselves.
        _http.setSyncType(CHttpHelper.HTTP_TYPE_SYNC);
    }

    /// <summary>
    /// The log is cleared last, so that lines written while the settings are restored and the
    /// server shuts down do not reach the next test.
    /// </summary>
    public void Dispose()
    {
        _http.setSyncType(CHttpHelper.HTTP_TYPE_SYNC);
        CHttpHelper.NetworkThreadCalls = _previousNetworkCalls;
        CHttpHelper.MainThreadCalls = null;
        GlobalConfigure.MERGE_THREAD = false;
        _server.Dispose();
        CoreFixture.ResetLogger();
    }

    /// <summary>
    /// Dropping empty entries makes an empty log an empty array. The lines stay in the order they
    /// were written, which the refused-port test relies on.
    /// </summary>
    private static string[] ErrorLines() => DebugConsole.msg_error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Posts into a queue that the test runs by hand, recording the thread that posted.</summary>
    private sealed class QueuePoster : IThreadCallPoster
    {
        /// <summary>
        /// A blocking collection lets the test wait, with a limit, for a post made by the worker.
        /// Nothing runs until the test takes the call out and invokes it.
        /// </summary>
        public readonly BlockingCollection<EVENT_VOID> Calls = new();
        public void Post(EVENT_VOID call) => Calls.Add(call);
    }

    /// <summary>
    /// Without a question mark the parameter is joined by "?", after one by "&amp;". The last case
    /// pins down that a question mark at index 0 does not count: "?x=1" is continued with a second
    /// "?".
    /// </summary>
    [Theory]
    [InlineData("http://h/a", @"^http://h/a\?rndParam=\d+$")]
    [InlineData("http://h/a?x=1", @"^http://h/a\?x=1&rndParam=\d+$")]
    [InlineData("?x=1", @"^\?x=1\?rndParam=\d+$")]
    public void The_cache_breaking_parameter_follows_the_first_question_mark(string url, string pattern)
    {
        Assert.Matches(pattern, CHttpHelper.gen_url(url));
    }

    /// <summary>
    /// The cases fix the edges of the split: a leading empty key yields no pairs at all, even for
    /// the "a=1" after it; a piece without "=" is dropped while earlier pairs stay; "k=" keeps an
    /// empty value; and "x=1=2" splits at its first "=", giving the value "1=2".
    /// </summary>
    [Theory]
    [InlineData("=x&a=1", new string[0])]
    [InlineData("a=1&b", new[] { "a", "1" })]
    [InlineData("k=", new[] { "k", "" })]
    [InlineData("name=a b&x=1=2", new[] { "name", "a b", "x", "1=2" })]
    [InlineData("", new string[0])]
    public void Parameters_split_into_pairs_as_written(string text, string[] expected)
    {
        // Flattened to key, value, key, value, so that plain string arrays in the attributes can
        // describe the pairs.
        var pairs = CHttpHelper._splitParam(text).SelectMany(p => new[] { p.key, p.value }).ToArray();
        Assert.Equal(expected, pairs);
    }

    [Fact]
    public void A_get_carries_the_tick_then_the_parameters_with_hash_and_plus_escaped_once()
    {
        _http.SynWebRequest(_server.Address + "p", "a=1&q=x#y+z w&e=é%41", CHttpHelper.HTTP_GET, 5, out int code, out string reply);

        Assert.Equal((200, "ok"), (code, reply));
        var request = Assert.Single(_server.Requests);
        Assert.Equal("GET", request.Method);
        // In the query "#" becomes %23, "+" %2B, the space %20 and "é" its two UTF-8 bytes %C3%A9.
        // The "%41" in the input must come out as %2541: the percent sign is escaped as text,
        // neither passed through nor escaped twice.
        Assert.Matches(@"^/p\?rndParam=\d+&a=1&q=x%23y%2Bz%20w&e=%C3%A9%2541$", request.Target);
        Assert.Equal("", request.Body);
    }

    [Fact]
    public void A_post_sends_the_form_body_with_values_escaped()
    {
        _http.SynWebRequest(_server.Address + "form?k=v", "name=a b&x=1=2", CHttpHelper.HTTP_POST, 5, out int code, out _);

        Assert.Equal(200, code);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        // For a post the cache-breaking parameter still goes into the URL, behind the caller's own
        // query, while the parameters go into the body.
        Assert.Matches(@"^/form\?k=v&rndParam=\d+$", request.Target);
        Assert.Equal("name=a%20b&x=1%3D2", request.Body);
        Assert.Equal("application/x-www-form-urlencoded; charset=UTF-8", request.Headers["Content-Type"]);
        // The length counts the escaped text: "name=a%20b" is 10 bytes, "&" is 1 and "x=1%3D2" is
        // 7, together 18.
        Assert.Equal("18", request.Headers["Content-Length"]);
    }

    /// <summary>
    /// Null and empty text must behave alike: with nothing to send, the method asked for is
    /// replaced by GET and no form content type is set.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_post_without_parameters_goes_as_a_get_without_body(string? param)
    {
        _http.SynWebRequest(_server.Address + "x", param, CHttpHelper.HTTP_POST, 5, out int code, out _);

        Assert.Equal(200, code);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.False(request.Headers.ContainsKey("Content-Type"));
        Assert.Equal("", request.Body);
    }

    [Fact]
    public void A_request_dropped_by_the_server_is_sent_once_not_again_on_a_new_connection()
    {
        // The server answers the first request (offering to keep the connection) and drops every later
        // one unanswered: each dropped try must reach it once, so a cap on tries holds.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint below.
        listener.Start();
        int requests = 0;
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var socket = await listener.AcceptSocketAsync();
                    // A task per connection keeps the accept loop free, so a retry over a new
                    // connection would be accepted and counted too.
                    _ = Task.Run(() =>
                    {
                        using var stream = new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                        using var reader = new StreamReader(stream);
                        // This read takes the request line and the inner loop the headers up to
                        // the blank line, which completes a GET. A null line, when the client
                        // closes, ends the loop.
                        while (reader.ReadLine() is { Length: > 0 })
                        {
                            while (reader.ReadLine() is { Length: > 0 }) { }
                            // Returning disposes the stream, which owns the socket, so the client
                            // sees the connection close without an answer.
                            if (Interlocked.Increment(ref requests) > 1) return;
                            stream.Write("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: keep-alive\r\n\r\nok"u8);
                        }
                    });
                }
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
        });
        try
        {
            var address = "http://127.0.0.1:" + ((System.Net.IPEndPoint)listener.LocalEndpoint).Port + "/conf";
            _http.SynWebRequest(address, null, CHttpHelper.HTTP_GET, 5, out int first, out _);
            _http.SynWebRequest(address, null, CHttpHelper.HTTP_GET, 5, out int second, out _);
            Assert.Equal((200, -1), (first, second));
            // Gives an unwanted resend time to arrive before the count is read. One answered and
            // one dropped request make 2; a silent retry would make it 3.
            Thread.Sleep(200);
            Assert.Equal(2, Volatile.Read(ref requests));
        }
        finally
        {
            // Stopping the listener makes the pending accept throw, and the exception filter in
            // the accept task turns that into a quiet end.
            listener.Stop();
        }
    }

    [Fact]
    public void A_200_with_an_empty_body_is_a_success_without_error_lines()
    {
        _server.ReplyBody = "";
        Assert.Equal("", _http.getRequest(_server.Address + "empty"));
        // A failed request returns the empty text as well, so the absence of error lines is what
        // tells this success from a failure.
        Assert.DoesNotContain(ErrorLines(), l => l.Contains("ERROR") || l.Contains("Http error"));
    }

    [Fact]
    public void Other_statuses_give_the_empty_text_and_an_error_line()
    {
        _server.Status = 404;
        _server.ReplyBody = "missing";
        Assert.Equal("", _http.getRequest(_server.Address + "gone"));
        // The match is on the whole line, so the logged URL must be the one the caller gave,
        // without the cache-breaking parameter. The body "missing" is not returned.
        Assert.Contains("Error: HTTP 1 ERROR: 404 Url:" + _server.Address + "gone", ErrorLines());
    }

    [Fact]
    public async Task A_refused_port_gives_minus_one_and_the_empty_text()
    {
        var url = "http://127.0.0.1:" + RecordingHttpServer.RefusedPort() + "/c";
        Assert.Equal("", _http.getPost(url, "a=1"));

        var errors = ErrorLines();
        int failure = Array.FindIndex(errors, l => l.StartsWith("Error: Http error:", StringComparison.Ordinal));
        int summary = Array.IndexOf(errors, "Error: HTTP 2 ERROR: -1 Url:" + url);
        // The detailed failure has to be logged before the summary with the code; the whole log is
        // shown if either is missing or the order differs.
        Assert.True(failure >= 0 && summary > failure, string.Join("\n", errors));

        // The callback comes from the worker, so the result is carried over in a task, and the
        // wait is limited in case it never comes.
        var done = new TaskCompletionSource<(int, string)>();
        _http.AsynWebRequest(url, null, CHttpHelper.HTTP_GET, 5, (c, r) => done.TrySetResult((c, r)));
        Assert.Equal((-1, ""), await done.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_slower_than_the_time_out_fails(bool stallAfterHeaders)
    {
        // The server stalls either in the body, after the headers, or before replying at all. The
        // time-out has to cover both, not just the wait for headers.
        if (stallAfterHeaders) _server.BodyDelay = TimeSpan.FromSeconds(4);
        else _server.ReplyDelay = TimeSpan.FromSeconds(4);
        var started = DateTime.UtcNow;
        _http.SynWebRequest(_server.Address + "slow", null, CHttpHelper.HTTP_GET, 1, out int code, out string reply);

        Assert.Equal((-1, ""), (code, reply));
        // The time-out is 1 s and the server stalls for 4 s, so ending within 3.5 s shows that the
        // request was given up rather than waited out.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3.5));
        Assert.Contains(ErrorLines(), l => l.StartsWith("Error: Http error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Queued_requests_run_one_at_a_time_in_order_on_the_worker()
    {
        var threads = new ConcurrentQueue<(string Reply, int Thread)>();
        var done = new CountdownEvent(3);
        for (int i = 0; i < 3; i++)
        {
            _http.AsynWebRequest(_server.Address + "q" + i, null, CHttpHelper.HTTP_GET, 5, (code, reply) =>
            {
                // Recorded before the signal, so that all three entries are present once the wait
                // returns.
                threads.Enqueue((reply, Environment.CurrentManagedThreadId));
                done.Signal();
            });
        }
        Assert.True(done.Wait(10_000));

        var requests = _server.Requests;
        Assert.Equal(["/q0", "/q1", "/q2"], requests.Select(r => Regex.Replace(r.Target, @"\?.*", "")));
        // Compares each arrival with the answer before it, hence the start at 1. A gap of at least
        // 190 ms shows both that requests do not overlap and that the worker pauses between them.
        for (int i = 1; i < requests.Count; i++)
            Assert.True(requests[i].Arrived - requests[i - 1].Answered >= TimeSpan.FromMilliseconds(190),
                $"request {i} came {(requests[i].Arrived - requests[i - 1].Answered).TotalMilliseconds} ms after the previous reply");
        Assert.All(threads, t => Assert.NotEqual(Environment.CurrentManagedThreadId, t.Thread));
        Assert.Single(threads.Select(t => t.Thread).Distinct());
    }

    [Fact]
    public async Task A_throwing_callback_costs_only_its_pass()
    {
        var second = new TaskCompletionSource<int>();
        _http.AsynWebRequest(_server.Address + "a", null, CHttpHelper.HTTP_GET, 5, (_, _) => throw new InvalidOperationException("boom"));
        // Queued behind the throwing one, so it can complete only if the worker outlives the
        // exception.
        _http.AsynWebRequest(_server.Address + "b", null, CHttpHelper.HTTP_GET, 5, (code, _) => second.TrySetResult(code));

        Assert.Equal(200, await second.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains("Error: HttpThreadLoop: boom", ErrorLines());
    }

    /// <summary>
    /// With merge on the reply must go to the main poster, otherwise to the network poster. The 500
    /// case shows that a failure is still delivered, as the empty text.
    /// </summary>
    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 200)]
    [InlineData(false, 500)]
    public void Queued_script_requests_deliver_through_the_thread_the_setting_names(bool merge, int status)
    {
        GlobalConfigure.MERGE_THREAD = merge;
        _server.Status = status;
        _server.ReplyBody = "reply";
        var network = new QueuePoster();
        var main = new QueuePoster();
        CHttpHelper.NetworkThreadCalls = network;
        CHttpHelper.MainThreadCalls = main;
        _http.setSyncType(CHttpHelper.HTTP_TYPE_ASYN);
        var got = new List<(object? Text, int Thread)>();

        var returned = _http.getRequest(_server.Address + "s", "a=1", element => got.Add((element, Environment.CurrentManagedThreadId)));

        Assert.Equal("", returned);
        var chosen = merge ? main : network;
        Assert.True(chosen.Calls.TryTake(out var call, 10_000));
        // The call has been posted but not run, so the callback must not have fired yet. Invoking
        // it here makes this thread the one the callback records.
        Assert.Empty(got);
        call!();
        Assert.Equal([(status == 200 ? "reply" : "", Environment.CurrentManagedThreadId)], got);
        Assert.Empty((merge ? network : main).Calls);
        if (status != 200) Assert.Contains(ErrorLines(), l => l.StartsWith("Error: HTTP 1 ERROR: 500 Url:" + _server.Address + "s", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blocking_script_requests_answer_on_the_calling_thread(bool merge)
    {
        GlobalConfigure.MERGE_THREAD = merge;
        var network = new QueuePoster();
        // Both posters share one queue, so a single emptiness check shows that neither was used.
        CHttpHelper.NetworkThreadCalls = network;
        CHttpHelper.MainThreadCalls = network;
        var got = new List<(object?, int)>();

        var returned = _http.getPost(_server.Address + "b", "x=1", element => got.Add((element, Environment.CurrentManagedThreadId)));

        Assert.Equal("ok", returned);
        Assert.Equal([((object?)"ok", Environment.CurrentManagedThreadId)], got);
        Assert.Empty(network.Calls);
    }

    [Fact]
    public void A_queued_reply_without_a_thread_to_take_it_is_dropped_with_a_warning()
    {
        // A log writer an earlier test left running would take the line before this test reads it:
        // it is stopped meanwhile and started again after.
        var writer = CSingleton<LogService>.getInstance();
        var wasRunning = writer.IsRunning;
        writer.stop();
        try
        {
            ReadTheDroppedReplyWarning();
        }
        finally
        {
            // Restarted only if it was running before, so the test leaves the log service as it
            // found it, even after a failed assertion.
            if (wasRunning) writer.start();
        }
    }

    private void ReadTheDroppedReplyWarning()
    {
        CoreFixture.ResetLogger();
        DebugConsole.IsActive = true;
        CHttpHelper.NetworkThreadCalls = null;
        _http.setSyncType(CHttpHelper.HTTP_TYPE_ASYN);
        _http.getRequest(_server.Address + "n", null, _ => throw new InvalidOperationException("must not run"));
        _server.WaitFor(1);
        // The reply is handled on the worker after the server has answered: wait for it, within reason.
        var lines = new List<string>();
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!lines.Any(l => l.StartsWith("Warn: no thread takes the reply of", StringComparison.Ordinal)) && DateTime.UtcNow < until)
        {
            Thread.Sleep(50);
            // Lines are gathered over all polls, so the warning counts whichever poll picks it up.
            lines.AddRange(CoreFixture.TakeFileLines());
        }
        Assert.Contains(lines, l => l.StartsWith("Warn: no thread takes the reply of", StringComparison.Ordinal));
    }
}
