/*
 * Fuzzes the update parsers and the package installer until the time is up. Each run mutates texts
 * taken from a real package, checks what the parsers make of them, then installs a package holding
 * the same texts into a rebuilt sandbox. A broken rule or an exception ends up in one fault string
 * per run, which decides whether the inputs are saved. One seeded Random makes all choices, so
 * adding or moving a draw changes what an old seed produces. The exit code is 0 only without
 * findings.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Client.Core;
using Client.Update;
using Tests.Shared;

// Usage: Update.Fuzz [SECONDS] [SEED] [FINDINGS_DIR]. Mutates patch lists (read by both readers),
// "checksums" entries, version lists and per-file tables, parses them, and installs the mutated packages into a sandbox folder, checking that
// nothing throws, no path resolves outside the destination, no file outside it changes, no prepared
// file stays after an install, and every version-list step not marked unsafe names a zip in the cache.
// Every input that breaks a rule is written to FINDINGS_DIR.
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
// Without an argument the seed comes from the tick count; the last line of output prints it so
// that the same inputs can be made again.
var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.TickCount;
var findings = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "update-fuzz-findings");
Directory.CreateDirectory(findings);
var random = new Random(seed);
var root = Directory.CreateTempSubdirectory("update-fuzz-").FullName;
Tavra.Engine.Reset();
Tavra.EngineLog.Output = TextWriter.Null;
try
{
    var revisions = new StartRevisions(Path.Combine(root, "revisions"), filler: 200);
    var sandbox = Path.Combine(root, "sandbox");
    var data = Path.Combine(sandbox, "data");
    var bystander = Path.Combine(sandbox, "bystander.txt");
    GlobalPath.SetBaseFolders(data, revisions.PackageFile + "!assets", revisions.PackageFile);
    // The slash at the end is needed because file names are appended to this string directly.
    var unzipped = Path.Combine(root, "unzipped") + "/";
    new CGameFile().unzipFile(Path.Combine(revisions.AssetsFolder, "start_11.zip"), unzipped, 2, null, null);
    // The seeds are, in order, the patch list, the checksums, the version list and a small
    // per-file table with odd paths such as "./c//d.txt".
    var seeds = new[] { File.ReadAllText(unzipped + "version"), File.ReadAllText(unzipped + "checksums"), revisions.VersionList,
        "version=2\na.ab=1\ndir/b.txt=2\n./c//d.txt=3\n" };
    // Pieces that matter to line and path parsing: separators, parent steps, action letters, a
    // NUL, and a name of 300 characters, longer than many file systems accept.
    string[] tokens = ["..", ".", "#", "/", " ", "  ", "\n", "\r\n", "A", "D", "M", "U", "d", "f", "\\", "\0", "-", ":", ",", "=", "#..#", "../", "/etc/", "~new", ".lua", "_version", "version", new string('a', 300)];

    // Makes one to five edits, since the upper bound of Next is excluded. An empty text is
    // allowed: position 0 is used and the cases that need a character do nothing.
    string Mutate(string text)
    {
        var builder = new StringBuilder(text);
        for (var n = random.Next(1, 6); n > 0; n--)
        {
            var at = builder.Length == 0 ? 0 : random.Next(builder.Length);
            switch (random.Next(5))
            {
                case 0: builder.Insert(at, tokens[random.Next(tokens.Length)]); break;
                case 1: if (builder.Length > 0) builder.Remove(at, Math.Min(builder.Length - at, random.Next(1, 20))); break;
                case 2: if (builder.Length > 0) builder[at] = (char)random.Next(0, 128); break;
                // Repeats one random line and shuffles them all, which tests duplicate entries and
                // any reliance on order. Splitting an empty text still gives one line, so the
                // index is valid.
                case 3:
                    var lines = builder.ToString().Split('\n');
                    builder.Clear().Append(string.Join('\n', lines.Append(lines[random.Next(lines.Length)]).OrderBy(_ => random.Next())));
                    break;
                default: builder.Insert(at, (char)random.Next(0x20, 0x7f)); break;
            }
        }
        return builder.ToString();
    }

    var runs = 0;
    var found = 0;
    var clock = Stopwatch.StartNew();
    // The time is checked between runs only, so a started run is finished.
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        runs++;
        // One time in four the text stays intact, and the same holds for the checksums. This lets
        // a good list meet damaged checksums and the reverse, and about one run in sixteen has
        // both intact.
        var list = random.Next(4) == 0 ? seeds[0] : Mutate(seeds[0]);
        var sums = random.Next(4) == 0 ? seeds[1] : Mutate(seeds[1]);
        var versions = Mutate(seeds[2]);
        string? fault = null;
        try
        {
            PatchList.Parse(list, out var files, out var folders);
            foreach (var path in files.Keys.Concat(folders.Keys))
            {
                if (path.Contains(' ')) fault = "a parsed path holds a space: " + path;
                var target = PatchList.ResolveTarget(data, path);
                // Null means the path was refused, which is a good result. The slash in the prefix
                // matters: a sibling such as "data2" would pass a test against "data" alone.
                if (target != null && !target.StartsWith(data + "/", StringComparison.Ordinal)) fault = "resolved outside: " + path + " -> " + target;
            }
            var zipList = UpdateZipPatchList.Parse(list);
            foreach (var path in zipList.Files.Keys.Concat(zipList.Folders))
            {
                var target = PatchList.ResolveTarget(data, path);
                if (target != null && !target.StartsWith(data + "/", StringComparison.Ordinal)) fault = "zip list resolved outside: " + path + " -> " + target;
            }
            // The per-file updater's server table: no name may resolve outside the data folder.
            using (var reader = new StringReader(Mutate(seeds[3])))
            {
                foreach (var key in CFileTable.getFileTable(reader).Keys)
                {
                    var full = AssetKey.Resolve(data, key);
                    if (full != null && !full.StartsWith(data + "/", StringComparison.Ordinal)) fault = "asset name resolved outside: " + key + " -> " + full;
                }
            }
            // The result is not used; the parser only has to return without throwing.
            PatchChecksums.Parse(sums);
            var table = new OrderedDictionary<string, List<Update_File_Info>>(StringComparer.Ordinal);
            VersionFiles.parseUpdateText(versions, table);
            // Every step not marked unsafe names a zip inside the cache, with a size of 0 or more.
            var cache = Path.Combine(root, "cache") + "/";
            foreach (var (package, entries) in table)
                foreach (var entry in entries)
                {
                    if (entry.file_size < 0) fault ??= "a negative size: " + entry.file_size;
                    // A step marked unsafe may name anything, so only its size is checked.
                    if (entry.unsafe_path) continue;
                    // GetFullPath folds "..", so the checks below see where the zip would really
                    // lie. It must also be directly in the cache: for "cache/x/y.zip" the folder
                    // is "cache/x/", which fails the last comparison.
                    var zip = Path.GetFullPath(cache + CGameUpdate.getPackageName(entry.version, package) + ".zip");
                    if (!zip.StartsWith(cache, StringComparison.Ordinal) || zip.Contains('\0') || Path.GetDirectoryName(zip) + "/" != cache)
                        fault ??= "a listed zip lies outside the cache: " + package + " " + entry.version + " -> " + zip;
                }

            // Install the mutated package into a fresh sandbox: nothing outside the data folder may change.
            if (Directory.Exists(sandbox)) Directory.Delete(sandbox, true);
            Directory.CreateDirectory(data);
            File.WriteAllText(bystander, "untouched");
            // The start_11 package is installed over the files of revision 10.
            StartRevisions.Write(data, revisions.Trees[10]);
            var pack = Path.Combine(root, "pack") + "/";
            if (Directory.Exists(pack)) Directory.Delete(pack, true);
            Directory.CreateDirectory(pack);
            // Copies the real package afresh for each run; the two mutated texts then replace its
            // own.
            foreach (var file in Directory.GetFiles(unzipped)) File.Copy(file, pack + Path.GetFileName(file));
            File.WriteAllText(pack + "version", list);
            File.WriteAllText(pack + "checksums", sums);
            var install = new CGameFile().installPackage(pack, data + "/", null);
            // The installer works step by step through MoveNext, so this empty loop is what
            // carries it to its end. No callback is given, because both a finished and a refused
            // install are allowed.
            while (install.MoveNext())
            {
            }
            // Two entries are expected, the data folder and the bystander file; a third means
            // something was written beside them.
            if (File.ReadAllText(bystander) != "untouched" || Directory.GetFileSystemEntries(sandbox).Length != 2)
                fault ??= "the install touched the folder beside the destination";
            // Finished or refused, an install leaves no prepared file behind.
            if (Directory.EnumerateFiles(data, "*" + CGameFile.StagingSuffix, SearchOption.AllDirectories).FirstOrDefault() is { } staged)
                fault ??= "a prepared file stayed: " + staged;
        }
        catch (Exception e)
        {
            // An exception is a finding in itself and replaces a fault noted earlier in the run.
            fault = e.GetType().Name + ": " + e.Message;
        }
        if (fault != null)
        {
            found++;
            // Seed and run number in the name keep findings of different seeds apart in one
            // folder.
            var name = Path.Combine(findings, $"finding-{seed}-{runs}");
            File.WriteAllText(name + ".version", list);
            File.WriteAllText(name + ".checksums", sums);
            File.WriteAllText(name + ".list", versions);
            Console.WriteLine($"finding {runs}: {fault}");
        }
    }
    Console.WriteLine($"update fuzz: seed={seed} runs={runs} findings={found} in {clock.Elapsed.TotalSeconds:0} s");
    return found == 0 ? 0 : 1;
}
finally
{
    // A temporary folder that cannot be deleted must not hide the result of the run.
    try { Directory.Delete(root, true); } catch (IOException) { }
}
