using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Servers;

/// <summary>
/// The local HTTP server of the sample game, on 127.0.0.1 only:
/// <list type="bullet">
/// <item><c>/client_conf</c> (GET or POST, any query): the client-configuration reply;</item>
/// <item><c>/check_point</c> (GET): confirms a check-point report by echoing its "funcid";</item>
/// <item><c>/assets/...</c> (GET, HEAD): files from the root folder, with byte ranges for resumed downloads
/// and the faults of <see cref="Faults"/>;</item>
/// <item><c>/voice/...</c>: the voice service's store (<see cref="Voice"/>): message keys, uploads,
/// downloads and the text of a recording.</item>
/// </list>
/// Port 0 takes any free port; <see cref="Port"/> tells which once started.
/// </summary>
public sealed class HttpServer : IAsyncDisposable
{
    public const string ClientConfPath = "/client_conf";
    public const string CheckPointPath = "/check_point";
    public const string AssetsPath = "/assets";
    public const string VoicePath = "/voice";
    public const string AppKeyHeader = "X-Voice-App-Key";
    public const string MessageKeyHeader = "X-Voice-Key";

    private readonly int _requestedPort;
    private readonly string? _root;
    private WebApplication? _app;

    public ClientConfigurationService ClientConf { get; } = new();
    public CheckPointService CheckPoints { get; } = new();

    /// <summary>The voice store; its application id and key are set by whoever starts the server.</summary>
    public VoiceStore Voice { get; } = new();

    /// <summary>Faults put into the downloads under /assets (all off by default).</summary>
    public DownloadFaults Faults { get; } = new();

    /// <summary>One line per request served, when set.</summary>
    public Action<string>? Log { get; init; }

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string Address => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";

    /// <param name="port">The port on 127.0.0.1, 0 for any free one.</param>
    /// <param name="root">The folder served under /assets; none when null.</param>
    public HttpServer(int port, string? root)
    {
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "not a TCP port");
        if (root != null && !Directory.Exists(root)) throw new DirectoryNotFoundException("file folder not found: " + root);
        _requestedPort = port;
        _root = root == null ? null : Path.GetFullPath(root);
    }

    public async Task StartAsync()
    {
        if (_app != null) throw new InvalidOperationException("the HTTP server is started already");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, _requestedPort));
        var app = builder.Build();

        app.Use(async (context, next) =>
        {
            await next(context);
            var range = context.Request.Headers.Range.ToString();
            Log?.Invoke(context.Request.Method + " " + context.Request.Path + context.Request.QueryString +
                        (range.Length > 0 ? " Range: " + range : "") + " -> " +
                        context.Response.StatusCode.ToString(CultureInfo.InvariantCulture));
        });
        if (_root != null)
        {
            app.Use(ApplyFaults);
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(_root),
                RequestPath = AssetsPath,
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }
        app.MapMethods(ClientConfPath, ["GET", "POST"], () =>
        {
            var (status, body) = ClientConf.Answer();
            return Results.Text(body, "text/plain; charset=utf-8", statusCode: status);
        });
        app.MapGet(CheckPointPath, async (HttpRequest request) =>
        {
            var (status, body) = await CheckPoints.AnswerAsync(request.Query["funcid"].FirstOrDefault(), request.QueryString.Value ?? "");
            return Results.Text(body, "text/plain; charset=utf-8", statusCode: status);
        });

        MapVoice(app);

        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        Port = new Uri(addresses.Addresses.First()).Port;
        _app = app;

        if (ClientConf.CenterUrl.Length == 0) ClientConf.CenterUrl = Address;
        if (ClientConf.AssetUrl.Length == 0) ClientConf.AssetUrl = Address + "assets/";
        if (ClientConf.BackupAssetUrl.Length == 0) ClientConf.BackupAssetUrl = Address + "assets/";
    }

    // POST /voice/key?app_id= -> a message key; POST /voice/upload?text= (body: the recording) -> its id;
    // GET /voice/file/{id} -> the recording; GET /voice/text/{id}?lang= -> its text. The application key
    // and the message key come in headers (X-Voice-App-Key, X-Voice-Key), never in the logged address.
    private void MapVoice(WebApplication app)
    {
        var voice = Voice;
        async Task Stall()
        {
            if (voice.Stall > TimeSpan.Zero) await Task.Delay(voice.Stall);
        }
        app.MapPost(VoicePath + "/key", async (HttpRequest request) =>
        {
            await Stall();
            var key = voice.GrantKey(request.Query["app_id"].FirstOrDefault(), request.Headers[AppKeyHeader].FirstOrDefault());
            return key is null ? Results.Text("refused", statusCode: StatusCodes.Status403Forbidden) : Results.Text(key);
        });
        app.MapPost(VoicePath + "/upload", async (HttpRequest request) =>
        {
            await Stall();
            if (!voice.HasKey(request.Headers[MessageKeyHeader].FirstOrDefault())) return Results.Text("no message key", statusCode: StatusCodes.Status403Forbidden);
            if (request.ContentLength > VoiceStore.MaxBytes) return Results.Text("too large", statusCode: StatusCodes.Status413PayloadTooLarge);
            using var body = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await request.Body.ReadAsync(buffer)) > 0)
            {
                if (body.Length + read > VoiceStore.MaxBytes) return Results.Text("too large", statusCode: StatusCodes.Status413PayloadTooLarge);
                body.Write(buffer, 0, read);
            }
            return Results.Text(voice.Add(body.ToArray(), request.Query["text"].FirstOrDefault() ?? ""));
        });
        app.MapGet(VoicePath + "/file/{id}", async (HttpRequest request, string id) =>
        {
            await Stall();
            if (!voice.HasKey(request.Headers[MessageKeyHeader].FirstOrDefault())) return Results.Text("no message key", statusCode: StatusCodes.Status403Forbidden);
            return voice.TryGet(id, out var bytes, out _) ? Results.Bytes(bytes, "application/octet-stream") : Results.NotFound();
        });
        app.MapGet(VoicePath + "/text/{id}", async (HttpRequest request, string id) =>
        {
            await Stall();
            if (!voice.HasKey(request.Headers[MessageKeyHeader].FirstOrDefault())) return Results.Text("no message key", statusCode: StatusCodes.Status403Forbidden);
            // The language is taken and not used: the text is the one stored beside the recording.
            return voice.TryGet(id, out _, out var text) ? Results.Text(text, "text/plain; charset=utf-8") : Results.NotFound();
        });
    }

    /// <summary>Puts the switched-on download faults into a request for a file under /assets.</summary>
    private async Task ApplyFaults(HttpContext context, RequestDelegate next)
    {
        if (!context.Request.Path.StartsWithSegments(AssetsPath, out var rest))
        {
            await next(context);
            return;
        }
        var faults = Faults;
        if (faults.AnswerStatus != 0)
        {
            context.Response.StatusCode = faults.AnswerStatus;
            if (faults.AnswerStatus == StatusCodes.Status416RangeNotSatisfiable)
            {
                var file = new PhysicalFileProvider(_root!).GetFileInfo(rest.Value ?? "");
                if (file.Exists) context.Response.Headers.ContentRange = "bytes */" + file.Length.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        if (faults.IgnoreRange)
        {
            context.Request.Headers.Remove("Range");
            context.Request.Headers.Remove("If-Range");
        }
        var cut = faults.TakeCut() ? faults.CutAfterBytes : 0;
        if (cut > 0 || faults.ThrottleBytesPerSecond > 0 || faults.WrongBytes)
            context.Response.Body = new FaultyBodyStream(context.Response.Body, context, cut, faults.ThrottleBytesPerSecond, faults.WrongBytes);
        if (faults.OmitLength)
            context.Response.OnStarting(() =>
            {
                context.Response.ContentLength = null;
                return Task.CompletedTask;
            });
        await next(context);
    }

    public async ValueTask DisposeAsync()
    {
        if (_app == null) return;
        var app = _app;
        _app = null;
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
