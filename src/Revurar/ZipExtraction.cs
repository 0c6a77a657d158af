using System.IO.Hashing;

namespace Revurar;

/// <summary>
/// One extraction run over a list of entries, a piece at a time. Each file is written to a
/// temporary file beside its target and moved into place only once its size and CRC are right,
/// so a failed run leaves no half-written file under a real name.
/// </summary>
internal sealed class ZipExtraction
{
    private readonly ZipDirectory directory;
    private readonly IReadOnlyList<ZipEntryInfo> entries;
    private readonly string destination;
    private readonly bool flat;
    private readonly byte[] buffer;
    private readonly long totalBytes;
    private long doneBytes;
    private int index;
    private Current? current;
    private RevurarException? failure;
    private bool finished;

    private sealed class Current(ZipEntryInfo entry, Stream source, FileStream target, string targetPath, string tempPath)
    {
        public ZipEntryInfo Entry = entry;
        public Stream Source = source;
        public FileStream Target = target;
        public string TargetPath = targetPath;
        public string TempPath = tempPath;
        public long Written;
        public Crc32 Crc = new();
    }

    public ZipExtraction(ZipDirectory directory, IReadOnlyList<ZipEntryInfo> entries, string destination, int bufferSize, bool flat)
    {
        this.directory = directory;
        this.entries = entries;
        this.destination = destination;
        this.flat = flat;
        // A piece is at least 64 KiB: a handle made with a tiny buffer must still extract at speed.
        buffer = new byte[Math.Max(bufferSize, 64 * 1024)];
        // Every name is checked before anything is written, so a hostile zip writes nothing at all.
        foreach (var entry in entries)
        {
            EntryNames.Resolve(destination, flat ? EntryNames.BaseName(entry.Name) : entry.Name, entry.IsFolder);
            totalBytes += entry.Size;
        }
    }

    public int Step(ZEDuzovOZI.EVENT_PROGRESS_FUNC? progress)
    {
        if (failure != null) throw failure;
        if (finished) return 0;
        try
        {
            return StepOnce(progress);
        }
        catch (Exception e)
        {
            Abandon();
            failure = e as RevurarException ?? new RevurarException(ResultCodes.IoError, e.Message);
            throw failure;
        }
    }

    private int StepOnce(ZEDuzovOZI.EVENT_PROGRESS_FUNC? progress)
    {
        if (current == null)
        {
            if (index >= entries.Count)
            {
                finished = true;
                return 0;
            }
            var entry = entries[index];
            if (entry.IsFolder)
            {
                if (flat) throw new RevurarException(ResultCodes.NotFound, $"entry {entry.Name} is a folder");
                System.IO.Directory.CreateDirectory(EntryNames.Resolve(destination, entry.Name, isFolder: true));
                index++;
                progress?.Invoke(WholeProgress(), 10000, entry.Name);
                return More();
            }
            current = Begin(entry);
        }
        var piece = current.Source.Read(buffer, 0, (int)Math.Min(buffer.Length, current.Entry.Size - current.Written));
        if (piece > 0)
        {
            current.Target.Write(buffer, 0, piece);
            current.Crc.Append(buffer.AsSpan(0, piece));
            current.Written += piece;
            doneBytes += piece;
        }
        var name = current.Entry.Name;
        var entryProgress = current.Entry.Size == 0 ? 10000 : (int)(current.Written * 10000 / current.Entry.Size);
        if (current.Written == current.Entry.Size) Complete();
        else if (piece <= 0) throw new RevurarException(ResultCodes.Corrupt, $"entry {name} holds fewer bytes than its size");
        progress?.Invoke(WholeProgress(), entryProgress, name);
        return More();
    }

    private int More() => index < entries.Count || current != null ? 1 : Finish();

    private int Finish()
    {
        finished = true;
        return 0;
    }

    private Current Begin(ZipEntryInfo entry)
    {
        var targetPath = flat
            ? EntryNames.Resolve(destination, EntryNames.BaseName(entry.Name))
            : EntryNames.Resolve(destination, entry.Name);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(targetPath)!);
        var source = directory.OpenData(entry);
        // A hidden, unique name of fixed length: "<name>.part" could be another entry of the same
        // zip, and a long entry name plus a suffix could pass the file-name limit.
        var tempPath = Path.Combine(Path.GetDirectoryName(targetPath)!, $".unzip-{Guid.NewGuid():N}.part");
        var target = new FileStream(tempPath, new FileStreamOptions
        {
            Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0,
            // Reserved only as far as the compressed data can back it; the file grows past that as it is written.
            PreallocationSize = Math.Min(entry.Size, entry.CompressedSize * 4),
        });
        return new Current(entry, source, target, targetPath, tempPath);
    }

    private void Complete()
    {
        var done = current!;
        var probe = new byte[1];
        if (done.Entry.Method == ZipEntryInfo.Deflated && done.Source.Read(probe, 0, 1) > 0)
            throw new RevurarException(ResultCodes.Corrupt, $"entry {done.Entry.Name} holds more bytes than its size");
        if (done.Crc.GetCurrentHashAsUInt32() != done.Entry.Crc32)
            throw new RevurarException(ResultCodes.Corrupt, $"entry {done.Entry.Name} fails its CRC check");
        done.Source.Dispose();
        done.Target.Dispose();
        File.Move(done.TempPath, done.TargetPath, overwrite: true);
        current = null;
        index++;
    }

    private int WholeProgress() => totalBytes == 0 ? 10000 : (int)(doneBytes * 10000 / totalBytes);

    /// <summary>Closes and deletes a half-written file.</summary>
    public void Abandon()
    {
        if (current == null) return;
        current.Source.Dispose();
        current.Target.Dispose();
        try { File.Delete(current.TempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        current = null;
    }
}
