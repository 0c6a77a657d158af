using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Client.Core;
using Client.Update;
using Revurar;
using Servers;
using Tests.Shared;

namespace Update.KillTest;

/// <summary>
/// Runs the host from revision 10 against the throttled local server and kills it (SIGKILL) at
/// seeded moments: a number of milliseconds after the check point that opens the download, the
/// unzip or the install of step 11 or 12. After each kill every file of the data folder (the cache
/// and the staging files aside) must be wholly as in revision 10 or wholly as in revision 12, and
/// "start_version" must not claim more than is installed. Then the host is started again until it
/// calls back 0, and the folder must be revision 12.
/// </summary>
internal static class KillDriver
{
    internal const string UserKey = "KillTestKey4Upd8";
    private const int Throttle = 24_000;
    private const int Parallel = 6;

    private sealed record Outcome(int Old, int New, int Mixed, List<string> Problems, bool Killed);

    public static async Task<int> RunAsync(int runs)
    {
        Environment.SetEnvironmentVariable(CSecure.UserKeyEnvironment, UserKey);
        var root = Directory.CreateTempSubdirectory("kill-test-").FullName;
        try
        {
            var revisions = new StartRevisions(Path.Combine(root, "revisions"), filler: 3000);
            var template = Path.Combine(root, "template");
            InstallRevision10(revisions, template);

            var log = new ConcurrentQueue<string>();
            await using var server = new HttpServer(0, revisions.AssetsFolder) { Log = log.Enqueue };
            server.Faults.ThrottleBytesPerSecond = Throttle;
            await server.StartAsync();
            // The restarts after a kill fetch from the same folder without the throttle: they only have to finish.
            await using var fast = new HttpServer(0, revisions.AssetsFolder) { Log = log.Enqueue };
            await fast.StartAsync();

            var random = new Random(2026);
            var moments = Enumerable.Range(0, runs).Select(i => (Phase: i % 3, Step: 11 + i / 3 % 2, Delay: random.NextDouble())).ToList();
            var outcomes = new Outcome[runs];
            var clock = Stopwatch.StartNew();
            await System.Threading.Tasks.Parallel.ForEachAsync(Enumerable.Range(0, runs), new ParallelOptions { MaxDegreeOfParallelism = Parallel },
                async (i, _) => outcomes[i] = await OneRunAsync(revisions, template, Path.Combine(root, "run" + i),
                    server.Address + "assets/", fast.Address + "assets/", moments[i]));

            var problems = outcomes.SelectMany((o, i) => o.Problems.Select(p => $"run {i}: {p}")).ToList();
            if (!log.Any(line => line.Contains("Range: bytes=", StringComparison.Ordinal)))
                problems.Add("no restart continued a partial download (no Range in the server log)");
            foreach (var problem in problems) Console.Error.WriteLine(problem);
            Console.Error.WriteLine($"kill test: {outcomes.Count(o => o.Killed)} of {runs} runs killed before their end, {clock.Elapsed.TotalSeconds:0.0} s");
            Console.WriteLine($"kill test: runs={runs} old={outcomes.Sum(o => o.Old)} new={outcomes.Sum(o => o.New)} mixed={outcomes.Sum(o => o.Mixed)}");
            return problems.Count == 0 && outcomes.All(o => o.Mixed == 0) ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Installs revision 10 the way the client does (scripts enciphered), without its version file.</summary>
    private static void InstallRevision10(StartRevisions revisions, string data)
    {
        Tavra.Engine.Reset();
        Directory.CreateDirectory(data);
        GlobalPath.SetBaseFolders(data, revisions.PackageFile + "!assets", revisions.PackageFile);
        CSecure.Reload();
        var worker = new CGameFile();
        var code = 1;
        worker.unzipFile(revisions.InitialZip, GlobalPath.FILE_CACHE_PATH, 2, (c, _, _, _, _) => code = c, null);
        var install = worker.installPackage(GlobalPath.FILE_CACHE_PATH, data + "/", (c, _, _, _, _) => code = c);
        while (install.MoveNext())
        {
        }
        if (code != 0) throw new InvalidOperationException("revision 10 did not install: " + code);
        CGameFile.DelFolderPath(GlobalPath.FILE_CACHE_PATH.TrimEnd('/'));
        File.Delete(Path.Combine(data, "start_version"));
    }

    private static async Task<Outcome> OneRunAsync(StartRevisions revisions, string template, string data, string assetUrl,
        string restartUrl, (int Phase, int Step, double Delay) moment)
    {
        CopyTree(template, data);
        // 3.6.2 opens the download of a step, 3.6.3 its unzip, 3.6.4 its install.
        var marker = "check 3.6." + (2 + moment.Phase).ToString(CultureInfo.InvariantCulture) + ":start:" + moment.Step.ToString(CultureInfo.InvariantCulture);
        // The download is throttled and lasts longest; unzip and install take a few frames.
        var delay = TimeSpan.FromMilliseconds(moment.Delay * (moment.Phase == 0 ? 600 : 150));
        var killed = await RunHostAsync("host", data, revisions.PackageFile, assetUrl, marker, 1, delay);
        var (old, @new, mixed, problems) = Compare(revisions, data);

        var finished = false;
        for (var attempt = 0; attempt < 4 && !finished; attempt++)
            finished = await RunHostAsync("host", data, revisions.PackageFile, restartUrl, null, 0, TimeSpan.Zero) == false;
        if (!finished) problems.Add("the update did not complete after the kill");
        var (_, _, after, afterProblems) = Compare(revisions, data);
        if (after > 0 || afterProblems.Count > 0 || ReadVersion(data) != "12" || Changed(revisions).Any(p => Classify(revisions, data, p) != "new"))
            problems.Add("after the restarts the folder is not revision 12: " + string.Join("; ", afterProblems));
        return new Outcome(old, @new, mixed, problems, killed);
    }

    /// <summary>
    /// Runs the host in a mode ("host", "scene-host"); with a marker, kills it that long after the
    /// marker's <paramref name="occurrence"/>-th line. True when it was killed or failed.
    /// </summary>
    internal static async Task<bool> RunHostAsync(string mode, string data, string package, string assetUrl, string? marker, int occurrence, TimeSpan delay)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Assembly.GetEntryAssembly()!.Location;
        var process = Environment.ProcessPath!;
        start.FileName = process;
        if (Path.GetFileNameWithoutExtension(process) == "dotnet") start.ArgumentList.Add(self);
        foreach (var argument in new[] { mode, data, package, assetUrl }) start.ArgumentList.Add(argument);
        using var host = Process.Start(start)!;
        var seen = new TaskCompletionSource();
        var count = 0;
        host.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (marker != null && e.Data == marker && ++count == occurrence) seen.TrySetResult();
        };
        host.ErrorDataReceived += (_, _) => { };
        host.BeginOutputReadLine();
        host.BeginErrorReadLine();
        var exited = host.WaitForExitAsync();
        var killed = false;
        if (marker != null && await Task.WhenAny(seen.Task, exited) == seen.Task)
        {
            await Task.WhenAny(Task.Delay(delay), exited);
            if (!host.HasExited)
            {
                host.Kill();
                killed = true;
            }
        }
        await exited;
        return killed || host.ExitCode != 0;
    }

    private static IEnumerable<string> Changed(StartRevisions revisions)
    {
        var old = revisions.Trees[10];
        var @new = revisions.Trees[12];
        return old.Keys.Union(@new.Keys).Where(p => !(old.TryGetValue(p, out var a) && @new.TryGetValue(p, out var b) && a.AsSpan().SequenceEqual(b)));
    }

    /// <summary>"old", "new" or "mixed" for one path of the data folder.</summary>
    private static string Classify(StartRevisions revisions, string data, string path) =>
        TreeStates.Classify(data, path, revisions.Trees[10], revisions.Trees[12]);

    private static (int Old, int New, int Mixed, List<string> Problems) Compare(StartRevisions revisions, string data)
    {
        var problems = new List<string>();
        var changed = Changed(revisions).ToHashSet(StringComparer.Ordinal);
        var (old, @new, mixed) = TreeStates.Tally(data, revisions.Trees[10], revisions.Trees[12], changed, problems);

        // The version file may name a revision only once all of that revision's files are in.
        var version = ReadVersion(data);
        var claimed = version switch { null => 10, "11" => 11, "12" => 12, _ => -1 };
        if (claimed < 0) problems.Add("start_version holds " + version);
        foreach (var rev in new[] { 11, 12 }.Where(r => r <= claimed))
            foreach (var path in ChangedBy(revisions, rev))
                if (Classify(revisions, data, path) != "new")
                    problems.Add($"start_version says {claimed} but {path} is not new");

        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(data, file).Replace('\\', '/');
            if (IsAside(relative) || relative == "start_version") continue;
            if (!revisions.Trees[10].ContainsKey(relative) && !revisions.Trees[12].ContainsKey(relative))
            {
                mixed++;
                problems.Add("unexpected file: " + relative);
            }
        }
        return (old, @new, mixed, problems);
    }

    private static IEnumerable<string> ChangedBy(StartRevisions revisions, int rev)
    {
        var before = revisions.Trees[rev - 1];
        var after = revisions.Trees[rev];
        return before.Keys.Union(after.Keys).Where(p => !(before.TryGetValue(p, out var a) && after.TryGetValue(p, out var b) && a.AsSpan().SequenceEqual(b)));
    }

    /// <summary>The cache folder, staging files and the library's own temporary files are not part of the installed tree.</summary>
    internal static bool IsAside(string relative)
    {
        var name = Path.GetFileName(relative);
        return relative.StartsWith("cache/", StringComparison.Ordinal) || name.EndsWith(CGameFile.StagingSuffix, StringComparison.Ordinal) ||
               (name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal)) || name.StartsWith("msg.log", StringComparison.Ordinal) ||
               name.StartsWith("user_setting", StringComparison.Ordinal);
    }

    private static string? ReadVersion(string data)
    {
        var path = Path.Combine(data, "start_version");
        return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
    }

    internal static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
