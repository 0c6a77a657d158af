/*
 * Checks the queued log writer and the log file under it by writing real files in the fixture's
 * data folder and reading them back. Most tests follow one path: `init` sets the path and size
 * cap, `log` queues a message with a level, and `writeToFile` or `stop` moves the queue to disk.
 * Calling `writeToFile` directly runs a pass on the test's own thread, so only the tests that call
 * `start` involve the background writer. The assertions depend on the line layout: a 23-character
 * stamp, then " : ", then the message and a newline. Failed writes and queues without a writer are
 * checked through `KeptCount`, `QueuedCount` and the warnings the fixture collects.
 */
using System.Globalization;
using Client.Core;

namespace Client.Tests.Core;

public class LogServiceTests
{
    [Fact]
    public void LinesAreStampedAndWrittenInQueueOrder()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var path = Path.Combine(fixture.DataFolder, "msg.log");
        var service = new LogService();
        service.init(path, 0x500000);
        // One second of slack on both sides keeps the range check from failing on the stamp's
        // millisecond truncation.
        var before = DateTime.Now.AddSeconds(-1);
        service.log(1, "first");
        // The newline inside the message is written as it stands, so the continuation "lines" gets
        // no stamp of its own.
        service.log(1, "two\nlines");
        service.log(0, "below the level");
        service.writeToFile();

        var text = File.ReadAllText(path);
        var lines = text.Split('\n');
        // Two messages give three physical lines, and the final newline adds an empty fourth
        // element. The level 0 message adds nothing.
        Assert.Equal(4, lines.Length);
        // The stamp yyyy-MM-dd HH:mm:ss.fff is 23 characters long, so index 23 is where the
        // separator starts.
        Assert.Equal(" : first", lines[0].Substring(23));
        Assert.Equal(" : two", lines[1].Substring(23));
        Assert.Equal("lines", lines[2]);
        Assert.Equal("", lines[3]);
        var stamp = DateTime.ParseExact(lines[0].Substring(0, 23), "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        Assert.InRange(stamp, before, DateTime.Now.AddSeconds(1));
        Assert.DoesNotContain("below", text);
    }

    [Fact]
    public void ABatchWritesTheSameBytesAsTheLineFormatWhateverTheLineOrStamp()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var path = Path.Combine(fixture.DataFolder, "batch.log");
        var file = new CLogFile();
        file.init(path, int.MaxValue);
        // Starting at 23:59:59.007 on the last day of the year puts the boundaries close together:
        // 990 ms later is still the same second, while one second later changes every date field.
        var start = new DateTime(2024, 12, 31, 23, 59, 59, 7, DateTimeKind.Local);
        var lines = new List<(string Message, DateTime Time)>
        {
            ("first", start), ("same second", start.AddMilliseconds(990)), ("next year", start.AddSeconds(1)),
            ("", start.AddSeconds(1)), ("non-ASCII: \u00e9t\u00e9 \u65e5\u672c \U0001F600", start.AddMinutes(5)),
            (new string('x', 100_000), start.AddHours(1)),
        };
        // These stamps restart at `start`, after a line stamped an hour later, so the batch also
        // goes backwards in time. Steps of 37 ms give runs of lines within one second and regular
        // changes of second and minute.
        for (int i = 0; i < 3000; i++) lines.Add(("line " + i, start.AddMilliseconds(i * 37)));
        // Lines logged between `beginWrite` and `commitWrite` form one batch, so the file is read
        // only after the commit.
        file.beginWrite();
        foreach (var (message, time) in lines) file.log(CLogFile.LOGLEVEL_INFO, message, time);
        file.commitWrite();
        // `FormatLine` formats each line on its own and serves as the reference. Any stamp text
        // wrongly carried over from one line to the next would show up as a difference here.
        Assert.Equal(string.Concat(lines.Select(l => CLogFile.FormatLine(l.Message, l.Time))), File.ReadAllText(path));
    }

    [Fact]
    public void APassWithoutLinesDoesNotTouchTheFile()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var path = Path.Combine(fixture.DataFolder, "msg.log");
        var service = new LogService();
        service.init(path, 0x500000);
        service.writeToFile();
        // An empty queue must not even create the file.
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheFileRotatesWhenABatchFindsItPastTheCap(int bytesOverCap, bool rotated)
    {
        using var fixture = new CoreFixture(withPackage: false);
        const int cap = 1000;
        var path = Path.Combine(fixture.DataFolder, "msg.log");
        // The existing size is compared with the cap before the new line is added: 1000 bytes is
        // still accepted, 1001 causes a rotation.
        File.WriteAllBytes(path, new byte[cap + bytesOverCap]);
        File.WriteAllText(path + ".swp", "older generation");
        var service = new LogService();
        service.init(path, cap);
        service.log(1, "next");
        service.writeToFile();

        // "older generation" is 16 bytes, so that length proves the old .swp was left alone. After
        // a rotation it has been replaced by the 1001-byte log.
        Assert.Equal(rotated ? cap + bytesOverCap : 16, new FileInfo(path + ".swp").Length);
        Assert.EndsWith(" : next\n", File.ReadAllText(path));
        // The new line takes 23 + 3 + 4 + 1 = 31 bytes: stamp, separator, "next" and newline. It
        // is alone in the file after a rotation and otherwise follows the 1000 existing bytes.
        Assert.Equal(rotated ? 31 : cap + 31, new FileInfo(path).Length);
    }

    [Fact]
    public void ABatchTheFileCannotTakeIsKeptForTheNextPass()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // The folder is deliberately not created yet, so both passes fail to open the file and
        // their lines pile up in the kept batch.
        var folder = Path.Combine(fixture.DataFolder, "later");
        var path = Path.Combine(folder, "msg.log");
        var service = new LogService();
        service.init(path, 0x500000);
        service.log(1, "a");
        service.writeToFile();
        service.log(1, "b");
        service.writeToFile();
        Assert.Equal(2, service.KeptCount);

        Directory.CreateDirectory(folder);
        service.log(1, "c");
        service.writeToFile();
        // Skipping 26 characters removes stamp and separator. Kept lines must come before the
        // newly queued one.
        Assert.Equal(new[] { "a", "b", "c" }, File.ReadAllLines(path).Select(l => l.Substring(26)));
        Assert.Equal(0, service.KeptCount);
    }

    [Fact]
    public void TheKeptBatchIsBoundedAndWarnsOnce()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var folder = Path.Combine(fixture.DataFolder, "later");
        var service = new LogService();
        service.init(Path.Combine(folder, "msg.log"), int.MaxValue);
        for (int i = 0; i < LogService.MaxKeptLines + 5; i++) service.log(1, i.ToString(CultureInfo.InvariantCulture));
        service.writeToFile();
        service.log(1, "more");
        service.writeToFile();
        // Max + 5 numbered lines plus "more" make Max + 6, so the six oldest, 0 to 5, are dropped.
        // That is why the file later starts with 6.
        Assert.Equal(LogService.MaxKeptLines, service.KeptCount);
        // Lines are dropped in more than one pass, yet the warning may appear only once.
        Assert.Single(fixture.EngineLog, l => l.StartsWith("Warning: LogService:", StringComparison.Ordinal) && l.Contains("dropping the oldest lines", StringComparison.Ordinal));

        Directory.CreateDirectory(folder);
        service.writeToFile();
        var lines = File.ReadAllLines(Path.Combine(folder, "msg.log"));
        Assert.Equal(LogService.MaxKeptLines, lines.Length);
        Assert.EndsWith(" : 6", lines[0]);
        Assert.EndsWith(" : more", lines[^1]);
    }

    [Fact]
    public void LinesQueuedWithNoWriterKeepTheNewestAndWarnOnce()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var service = new LogService();
        int total = 3 * LogService.MaxKeptLines;
        // No `init` has happened, so nothing drains the queue and `log` itself has to limit it.
        for (int i = 0; i < total; i++) service.log(1, i.ToString(CultureInfo.InvariantCulture));
        // The queue may grow to twice the limit before it is trimmed, so the test accepts a range
        // and not an exact count.
        Assert.InRange(service.QueuedCount, LogService.MaxKeptLines, 2 * LogService.MaxKeptLines);
        Assert.Single(fixture.EngineLog, l => l.StartsWith("Warning: LogService:", StringComparison.Ordinal) && l.Contains("no writer", StringComparison.Ordinal));

        var path = Path.Combine(fixture.DataFolder, "late.log");
        service.init(path, int.MaxValue);
        service.writeToFile();
        var lines = File.ReadAllLines(path);
        Assert.EndsWith(" : " + (total - 1).ToString(CultureInfo.InvariantCulture), lines[^1]);
        Assert.Equal(0, service.QueuedCount);
        Assert.InRange(lines.Length, LogService.MaxKeptLines, 2 * LogService.MaxKeptLines);
    }

    [Fact]
    public void StopWritesTheLinesQueuedAfterTheLastPass()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var path = Path.Combine(fixture.DataFolder, "msg.log");
        var service = new LogService();
        service.init(path, 0x500000);
        service.start();
        for (int i = 0; i < 1000; i++) service.log(1, "line " + i.ToString(CultureInfo.InvariantCulture));
        // `stop` has to write whatever is still queued before it returns, because the file is read
        // straight afterwards.
        service.stop();
        Assert.False(service.IsRunning);
        var lines = File.ReadAllLines(path);
        Assert.Equal(1000, lines.Length);
        Assert.EndsWith(" : line 999", lines[^1]);
    }

    [Fact]
    public void LinesFromManyThreadsAllArrive()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var path = Path.Combine(fixture.DataFolder, "msg.log");
        var service = new LogService();
        service.init(path, 0x500000);
        service.start();
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 2000; i++) service.log(1, t + ":" + i.ToString(CultureInfo.InvariantCulture));
        });
        service.stop();
        var byThread = File.ReadAllLines(path).Select(l => l.Substring(26).Split(':'))
            .GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.Select(p => int.Parse(p[1], CultureInfo.InvariantCulture)).ToList());
        Assert.Equal(4, byThread.Count);
        // Lines of different producers may interleave freely, but each producer's own numbers must
        // arrive complete and in order.
        foreach (var list in byThread.Values) Assert.Equal(Enumerable.Range(0, 2000), list);
    }
}
