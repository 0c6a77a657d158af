using Servers;

namespace Tests.Shared;

/// <summary>
/// The local road the sample game runs against in tests: the game and HTTP servers on free loopback
/// ports (the voice store granting keys to the application the sample is built with, as ./run sets it),
/// and the sample content packed for those ports, with the asset server's folder.
/// </summary>
public static class SampleRoad
{
    /// <summary>The repository's "content" folder, found above the running program.</summary>
    public static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "bundles"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory), "content");
    }

    /// <summary>Starts both servers, the HTTP one serving <paramref name="www"/>.</summary>
    public static async Task<(GameServer Game, HttpServer Http)> StartServersAsync(string www, Action<string>? log = null)
    {
        Directory.CreateDirectory(www);
        var game = new GameServer(0);
        game.Start();
        var http = new HttpServer(0, www) { Log = log };
        var build = File.ReadAllLines(Path.Combine(ContentFolder(), "package", "build_settings.ini"));
        http.Voice.AppId = BuildSetting(build, "VOICE_APP_ID");
        http.Voice.AppKey = BuildSetting(build, "VOICE_APP_KEY");
        await http.StartAsync();
        return (game, http);
    }

    /// <summary>Packs the sample content for the servers' ports into <paramref name="package"/> and their folder.</summary>
    public static void BuildContent(string folder, string package, string www, GameServer game, HttpServer http, TextWriter? output = null) =>
        Packer.ContentBuilder.Build(ContentFolder(), Path.Combine(folder, "stage"), package, www,
            new Packer.GameContent.Ports(http.Port, game.Port), output ?? TextWriter.Null);

    private static string BuildSetting(string[] lines, string name) =>
        lines.Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? "";
}
