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
int gamePort = 0;
string seed = CNetSettings.DEFAULT_CHECK_SEED;
int maxMessage = CNetSettings.Default.MaxMessageSize;
int httpPort = 0;
string? httpRoot = null;
int confFail = 0;
bool confRetcode = false;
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
        default:
            Console.Error.WriteLine("unknown option " + option);
            Console.Error.WriteLine("usage: Servers [--game-port N] [--check-seed HEX8] [--max-message-size N] [--http-port N] [--http-root DIR] [--conf-fail N] [--conf-retcode]");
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
await http.StartAsync();
Console.WriteLine("http server listening on " + http.Address);

var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;
