namespace Revurar;

/// <summary>
/// An opened zip with its destination folder. A handle is used by one thread at a time. After a
/// successful find, extraction runs take only that entry; a run, once finished, stays finished until
/// the next find.
/// </summary>
internal sealed class ZipHandle : IDisposable
{
    private ZipDirectory? directory;
    private ZipEntryInfo? selected;
    private bool selectionFailed;
    private ZipExtraction? run;

    public ZipHandle(string zipPath, string destination, int bufferSize, bool preload)
    {
        directory = ZipDirectory.Open(zipPath);
        Destination = destination;
        BufferSize = bufferSize;
        if (preload) directory.MapAll();
    }

    public string Destination { get; }
    public int BufferSize { get; }

    public ZipDirectory Directory =>
        directory ?? throw new RevurarException(ResultCodes.BadArgument, "the zip handle is closed");

    public int MapNext(int count) => Directory.MapNext(Math.Max(count, 1));

    public bool Select(string name, bool caseSensitive)
    {
        selected = Directory.Find(name, caseSensitive);
        selectionFailed = selected == null;
        // A run left half-way closes and deletes its half-written file.
        run?.Abandon();
        run = null;
        return selected != null;
    }

    /// <summary>Extracts the next piece: &gt; 0 more to do, 0 finished.</summary>
    public int Next(ZEDuzovOZI.EVENT_PROGRESS_FUNC? progress)
    {
        if (selectionFailed) throw new RevurarException(ResultCodes.NotFound, "the entry asked for by the last find does not exist");
        if (run == null)
        {
            Directory.MapAll();
            run = selected == null
                ? new ZipExtraction(Directory, Directory.FirstOfEachName, Destination, BufferSize, flat: false)
                : new ZipExtraction(Directory, [selected], Destination, BufferSize, flat: true);
        }
        return run.Step(progress);
    }

    public void Dispose()
    {
        run?.Abandon();
        run = null;
        directory?.Dispose();
        directory = null;
    }
}
