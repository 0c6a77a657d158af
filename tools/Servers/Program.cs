using System.Globalization;
using Client.Net;
using Servers;

// The local servers of the sample game. Options:
//   --game-port N          the game's TCP port on 127.0.0.1 (0: any free port; the port is printed)
//   --check-seed HEX8      the packet check seed shared with the client
//   --max-message-size N   the largest message taken from a client
//   --http-port N          the HTTP server's port on 127.0.0.1 (0: any free port; the address is printed)
//   --http-root DIR        the folder served under /assets (none when not given)
//   --conf-fail N          the client configuration fails the first N requests
//   --conf-retcode         the client configuration answers with a "retcode" refusal
// Download faults of the files under /assets:
//   --cut-after N          cut the connection after N body bytes of every reply (--cut-times K: of the first K)
//   --ignore-range         answer with the whole file even when a byte range is asked for
//   --answer-status N      answer every file request with status N (404 or 416)
//   --omit-length          send no Content-Length
//   --throttle N           send at most N body bytes a second
//   --wrong-bytes          send every body byte inverted
int gamePort = 0;
string seed = CNetSettings.DEFAULT_CHECK_SEED;
int maxMessage = CNetSettings.Default.MaxMessageSize;
int httpPort = 0;
string? httpRoot = null;
int confFail = 0;
bool confRetcode = false;
bool confEmpty = false;
var faults = new DownloadFaults();
for (int i = 0; i < args.Length; i++)
{
    string option = args[i];
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + option);
    switch (option)
    {
        case "--game-port": gamePort = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--check-seed": seed = Value(); break;
        case "--max-message-size": maxMessage = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--http-port": httpPort = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--http-root": httpRoot = Value(); break;
        case "--conf-fail": confFail = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--conf-retcode": confRetcode = true; break;
        case "--conf-empty": confEmpty = true; break;
        case "--cut-after": faults.CutAfterBytes = long.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--cut-times": faults.CutTimes = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--ignore-range": faults.IgnoreRange = true; break;
        case "--answer-status": faults.AnswerStatus = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--omit-length": faults.OmitLength = true; break;
        case "--throttle": faults.ThrottleBytesPerSecond = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
        case "--wrong-bytes": faults.WrongBytes = true; break;
        default:
            Console.Error.WriteLine("unknown option " + option);
            Console.Error.WriteLine("usage: Servers [--game-port N] [--check-seed HEX8] [--max-message-size N] [--http-port N] [--http-root DIR] [--conf-fail N] [--conf-retcode] [--conf-empty]" +
                                " [--cut-after N] [--cut-times K] [--ignore-range] [--answer-status N] [--omit-length] [--throttle N] [--wrong-bytes]");
            return 2;
    }
}

var settings = new CNetSettings { CheckSeed = CNetSettings.ParseSeed(seed), MaxMessageSize = maxMessage };
await using var game = new GameServer(gamePort, settings) { Log = line => Console.WriteLine("game: " + line) };
game.Start();
Console.WriteLine("game server listening on 127.0.0.1:" + game.Port.ToString(CultureInfo.InvariantCulture));
await using var http = new HttpServer(httpPort, httpRoot) { Log = line => Console.WriteLine("http: " + line) };
http.ClientConf.FailuresLeft = confFail;
http.ClientConf.AnswerRetcode = confRetcode;
http.ClientConf.AnswerEmpty = confEmpty;
http.Faults.CutAfterBytes = faults.CutAfterBytes;
http.Faults.CutTimes = faults.CutTimes;
http.Faults.IgnoreRange = faults.IgnoreRange;
http.Faults.AnswerStatus = faults.AnswerStatus;
http.Faults.OmitLength = faults.OmitLength;
http.Faults.ThrottleBytesPerSecond = faults.ThrottleBytesPerSecond;
http.Faults.WrongBytes = faults.WrongBytes;
// The voice store grants keys to the application id and key of the environment (./run sets the sample's).
http.Voice.AppId = Environment.GetEnvironmentVariable("TAVRA_VOICE_APP_ID") ?? "";
http.Voice.AppKey = Environment.GetEnvironmentVariable("TAVRA_VOICE_APP_KEY") ?? "";
await http.StartAsync();
Console.WriteLine("http server listening on " + http.Address);

var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;
