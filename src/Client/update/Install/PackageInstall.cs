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
        public bool IsVersionFile;
    }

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
        var checksums = ReadChecksums();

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
            if (!Guard(target, () => Directory.CreateDirectory(target))) yield break;
        }
        yield return null;

        var userKey = CSecure.getUserKey();
        var count = steps.Count;
        for (var k = 0; k < count;)
        {
            var step = steps[k];
            if (!Prepare(step, userKey, checksums)) yield break;
            k++;
            if (k >= handleCount + 2)
            {
                Report(CGameFile.ERRCODE_PROCESSING, k * 10000 / count, 10000, UpdateContent.CacheName(step.Path), "");
                yield return null;
            }
        }

        if (!Commit(folderTargets, steps)) yield break;
        Report(CGameFile.ERRCODE_SUCCESS, 10000, 10000, "", "");
    }

    private void Unsafe(string path)
    {
        DebugConsole.LogError("installPackage refused a path outside the destination: " + path, 2);
        Report(CGameFile.ERRCODE_UNSAFEPATH, 0, 0, path, "path outside the destination");
    }

    private PatchChecksums? ReadChecksums()
    {
        var path = packPath + "checksums";
        try
        {
            return File.Exists(path) ? PatchChecksums.Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogWarn("installPackage: checksums unreadable: " + e.Message);
            return null;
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

    /// <summary>The one pass that changes the installed folder; version files last.</summary>
    private bool Commit(List<(string Target, HANDLE_TYPE Operation)> folders, List<FileStep> steps)
    {
        foreach (var (target, operation) in folders)
        {
            if (operation != HANDLE_TYPE.DELETE || !Directory.Exists(target)) continue;
            if (!Guard(target, () => Directory.Delete(target, recursive: true))) return false;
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
