using System.Collections;
using System.Globalization;
using Client.Core;
using Revurar;

namespace Client.Update;

/// <summary>
/// Applies an unzipped package's patch list to a destination folder so that an interruption at any
/// moment leaves every file whole, old or new. Every path is checked before anything is written;
/// new folders are made; each new file is then prepared beside its target as "&lt;name&gt;.~new"
/// (patched, or moved from the cache) and checked against the package's "checksums"; only when all
/// are ready does one pass delete the removed folders, rename the prepared files over their targets,
/// delete the removed files and rename the package's version files last. A target that already has
/// its new content is left as it is, so an interrupted install can simply run again. As a routine it
/// yields once a frame (null): one frame after the folders, the first batch of HandleCount + 2 files,
/// then one file a frame.
/// </summary>
internal sealed class PackageInstall(string packPath, string destPath, CGameFile.HANDLE_PROGRESS? progress, int handleCount,
    UpdateZipPatchList? zipList = null)
{
    public const string StagingSuffix = ".~new";

    private sealed class FileStep
    {
        public required string Path;
        public required string Target;
        public required string Cache;
        public required HANDLE_TYPE Operation;
        public bool Staged;
        /// <summary>Its "~new" file may exist: written by this install (or left by an earlier one).</summary>
        public bool Touched;
        public bool IsVersionFile;
    }

    // Folders this install made, in the order made: a failed install removes those that hold nothing.
    private readonly List<string> madeFolders = [];

    /// <summary>The result code: 0 done, else the failure's (negative) code.</summary>
    public int Result { get; private set; }

    private void Report(int code, int total, int file, string name, string error)
    {
        if (code < 0) Result = code;
        progress?.Invoke(code, total, file, name, error);
    }

    private bool Fail(string path, string message)
    {
        DebugConsole.LogError("installPackage " + path + ": " + message, 2);
        Report(CGameFile.ERRCODE_INSTALLFAIL, 0, 0, path, message);
        return false;
    }

    public IEnumerator Run()
    {
        OrderedDictionary<string, HANDLE_TYPE> files, folders;
        if (zipList != null)
        {
            // An update zip's list, read by its own rules: its folders are only ever created.
            files = zipList.Files;
            folders = new OrderedDictionary<string, HANDLE_TYPE>(StringComparer.Ordinal);
            foreach (var folder in zipList.Folders) folders.TryAdd(folder, HANDLE_TYPE.ADD);
        }
        else if (CGameFile.createUpdateDict(packPath + "version", out files, out folders) != 0)
        {
            Report(CGameFile.ERRCODE_NOSUCHFILE, 0, 0, "", "");
            yield break;
        }
        if (!ReadChecksums(out var checksums)) yield break;

        // Every path is checked first, so a bad one leaves the folder untouched.
        var folderTargets = new List<(string Target, HANDLE_TYPE Operation)>();
        foreach (var (path, operation) in folders)
        {
            var target = PatchList.ResolveTarget(destPath, path);
            if (target == null)
            {
                Unsafe(path);
                yield break;
            }
            folderTargets.Add((target, operation));
        }
        var steps = new List<FileStep>();
        foreach (var (path, operation) in files)
        {
            var target = PatchList.ResolveTarget(destPath, path);
            if (target == null)
            {
                Unsafe(path);
                yield break;
            }
            var normal = path.Replace('#', '/');
            steps.Add(new FileStep
            {
                Path = normal,
                Target = target,
                Cache = packPath + UpdateContent.CacheName(normal),
                Operation = operation,
                IsVersionFile = !normal.Contains('/') && (normal == "version" || normal.EndsWith(VersionFiles.InstalledSuffix, StringComparison.Ordinal)),
            });
        }

        foreach (var (target, operation) in folderTargets)
        {
            if (operation != HANDLE_TYPE.ADD) continue;
            if (!Guard(target, () => MakeFolder(target)))
            {
                CleanUp(steps);
                yield break;
            }
        }
        yield return null;

        var userKey = CSecure.getUserKey();
        var count = steps.Count;
        for (var k = 0; k < count;)
        {
            var step = steps[k];
            if (!Prepare(step, userKey, checksums))
            {
                CleanUp(steps);
                yield break;
            }
            k++;
            if (k >= handleCount + 2)
            {
                Report(CGameFile.ERRCODE_PROCESSING, k * 10000 / count, 10000, UpdateContent.CacheName(step.Path), "");
                yield return null;
            }
        }

        if (!Commit(folderTargets, steps))
        {
            CleanUp(steps);
            yield break;
        }
        Report(CGameFile.ERRCODE_SUCCESS, 10000, 10000, "", "");
    }

    /// <summary>Makes a folder and the missing ones above it, remembering which this install made.</summary>
    private void MakeFolder(string folder)
    {
        var missing = new List<string>();
        for (var at = folder; !Directory.Exists(at) && IsInside(at); at = Path.GetDirectoryName(at.TrimEnd('/'))!)
            missing.Add(at.TrimEnd('/'));
        Directory.CreateDirectory(folder);
        for (var i = missing.Count - 1; i >= 0; i--) madeFolders.Add(missing[i]);
    }

    private bool IsInside(string path) =>
        Path.GetFullPath(path).StartsWith(Path.GetFullPath(destPath).TrimEnd('/') + "/", StringComparison.Ordinal);

    /// <summary>
    /// After a failure: the "~new" files of this install and the folders it made that hold nothing else
    /// go, so a refused update leaves nothing behind (the installed files were not touched).
    /// </summary>
    private void CleanUp(List<FileStep> steps)
    {
        foreach (var step in steps)
        {
            if (!step.Touched) continue;
            try
            {
                File.Delete(step.Target + StagingSuffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugConsole.LogWarn("installPackage: cannot remove " + step.Target + StagingSuffix + ": " + e.Message);
            }
        }
        for (var i = madeFolders.Count - 1; i >= 0; i--)
        {
            try
            {
                if (Directory.Exists(madeFolders[i]) && !Directory.EnumerateFileSystemEntries(madeFolders[i]).Any()) Directory.Delete(madeFolders[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugConsole.LogWarn("installPackage: cannot remove the folder " + madeFolders[i] + ": " + e.Message);
            }
        }
    }

    private void Unsafe(string path)
    {
        DebugConsole.LogError("installPackage refused a path outside the destination: " + path, 2);
        Report(CGameFile.ERRCODE_UNSAFEPATH, 0, 0, path, "path outside the destination");
    }

    /// <summary>
    /// The package's "checksums": without them an interrupted install cannot tell a patched file from
    /// an old one, so their absence is logged and an unreadable file fails the install (reported).
    /// </summary>
    private bool ReadChecksums(out PatchChecksums? checksums)
    {
        checksums = null;
        var path = packPath + "checksums";
        if (!File.Exists(path))
        {
            DebugConsole.LogError("installPackage: the package has no checksums; an interrupted install of it cannot be resumed safely", 2);
            return true;
        }
        try
        {
            checksums = PatchChecksums.Parse(File.ReadAllText(path, new System.Text.UTF8Encoding(false, true)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            return Fail("checksums", "unreadable: " + e.Message);
        }
    }

    private bool Guard(string path, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(path, e.Message);
        }
    }

    /// <summary>Prepares one file's new content beside its target; false (reported) on a failure.</summary>
    private bool Prepare(FileStep step, string userKey, PatchChecksums? checksums)
    {
        if (step.Operation is HANDLE_TYPE.UNKNOW or HANDLE_TYPE.DELETE) return true;
        var staged = step.Target + StagingSuffix;
        var lua = UpdateContent.IsLuaFile(step.Path);
        PatchChecksums.Sums sums = default;
        var checkedSums = checksums != null && checksums.TryGet(step.Path, out sums);
        if (!Guard(step.Target, () =>
            {
                // The target's folder first: a file may lie in a folder the list does not name.
                MakeFolder(Path.GetDirectoryName(step.Target)!);
                step.Touched = true;
                File.Delete(staged);
                CGameFile.checkCopyApkFile(step.Target, GlobalPath.PATH_STREAMINGASSETS + "/" + step.Path, step.Path, false, step.Operation);
            })) return false;

        if (checkedSums)
        {
            var current = PatchChecksums.Of(UpdateContent.ReadPlain(step.Target, lua, userKey));
            // Already new: an earlier, interrupted install got this far.
            if (current == sums.After) return true;
            if (step.Operation == HANDLE_TYPE.MODIFY && current != sums.Before)
                return Fail(step.Path, "the installed file is neither the one this update patches nor its result");
        }
        if (!File.Exists(step.Cache))
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture,
                step.Operation == HANDLE_TYPE.MODIFY ? "file modify :cache file [{0}] not exist! " : "file add :cache file [{0}] not exist! ", step.Cache));
            return Fail(step.Path, "cache file missing: " + UpdateContent.CacheName(step.Path));
        }

        if (step.Operation == HANDLE_TYPE.MODIFY || lua)
        {
            // A script added is patched from nothing, so it is enciphered as it is written.
            var from = step.Operation == HANDLE_TYPE.MODIFY ? step.Target : staged;
            var kind = step.Operation == HANDLE_TYPE.MODIFY ? "handle_file_modify->patch_file : " :
                userKey.Length > 0 ? "handle_file_add->patch_encfile : " : "handle_file_add->patch_file : ";
            if (CGameFile.ApplyPatch(step.Cache, from, staged, lua, kind) != 0)
                return Fail(step.Path, "patch failed: " + ZEDuzovOZI.geterror_msg_wrap());
        }
        else if (!Guard(step.Target, () => File.Move(step.Cache, staged, overwrite: true)))
        {
            return false;
        }

        if (checkedSums && PatchChecksums.Of(UpdateContent.ReadPlain(staged, lua, userKey)) != sums.After)
        {
            Guard(staged, () => File.Delete(staged));
            return Fail(step.Path, "the new file does not have the content the update names");
        }
        step.Staged = true;
        return true;
    }

    /// <summary>Deletes a folder with everything in it but the given files (and the folders that hold them).</summary>
    private static void DeleteFolderKeeping(string folder, HashSet<string> keep)
    {
        var root = Path.GetFullPath(folder).TrimEnd('/');
        if (!keep.Any(k => k.StartsWith(root + "/", StringComparison.Ordinal)))
        {
            Directory.Delete(folder, recursive: true);
            return;
        }
        foreach (var file in Directory.GetFiles(folder))
            if (!keep.Contains(Path.GetFullPath(file))) File.Delete(file);
        foreach (var sub in Directory.GetDirectories(folder))
        {
            DeleteFolderKeeping(sub, keep);
            if (Directory.Exists(sub) && !Directory.EnumerateFileSystemEntries(sub).Any()) Directory.Delete(sub);
        }
    }

    /// <summary>The one pass that changes the installed folder; version files last.</summary>
    private bool Commit(List<(string Target, HANDLE_TYPE Operation)> folders, List<FileStep> steps)
    {
        // A folder deleted and added into by one list keeps the files prepared inside it.
        var prepared = steps.Where(s => s.Staged).Select(s => Path.GetFullPath(s.Target + StagingSuffix)).ToHashSet(StringComparer.Ordinal);
        foreach (var (target, operation) in folders)
        {
            if (operation != HANDLE_TYPE.DELETE || !Directory.Exists(target)) continue;
            if (!Guard(target, () => DeleteFolderKeeping(target, prepared))) return false;
        }
        foreach (var last in new[] { false, true })
        {
            foreach (var step in steps)
            {
                if (step.IsVersionFile != last) continue;
                if (step.Staged)
                {
                    if (!Guard(step.Target, () => File.Move(step.Target + StagingSuffix, step.Target, overwrite: true))) return false;
                }
                else if (step.Operation == HANDLE_TYPE.DELETE)
                {
                    // Deleting a file that is gone already only warns: it is what the update wants.
                    if (CGameFile.handle_file_delete(step.Target) < 0) return Fail(step.Path, "cannot delete");
                }
            }
        }
        return true;
    }
}
