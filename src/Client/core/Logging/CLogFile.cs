using System.Globalization;
using System.Text;

namespace Client.Core;

/// <summary>
/// The log file: "yyyy-MM-dd HH:mm:ss.fff : message\n" lines in UTF-8, appended; past the size
/// cap the file moves to "&lt;name&gt;.swp" (one older generation) when the next batch opens it.
/// </summary>
public sealed class CLogFile
{
    public const int LOGLEVEL_DEBUG = 0;
    public const int LOGLEVEL_INFO = 1;
    public const int LOGLEVEL_WARN = 2;
    public const int LOGLEVEL_ERROR = 3;
    public const int LOGLEVEL_FATAL = 4;
    public const int MB = 1048576;

    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    // A batch's lines are formatted straight into one reused buffer, written when it fills and as the
    // batch ends: no text or byte array a line. The stamp up to the seconds is formatted once a second.
    private const int StampLength = 20; // "yyyy-MM-dd HH:mm:ss."
    private byte[] _pending = new byte[64 * 1024];
    private int _pendingLength;
    private readonly byte[] _stamp = new byte[StampLength];
    private long _stampSecond = long.MinValue;

    private int _LogLevel = LOGLEVEL_INFO;
    private int _MaxFileSize = 0x500000;
    private FileStream? _FileStream;
    private bool _isBatch;
    private string _SaveFileName = "";

    public string SaveFileName => _SaveFileName;

    public bool init(string SaveFile, int MaxFileSize)
    {
        _SaveFileName = SaveFile;
        _MaxFileSize = MaxFileSize;
        return true;
    }

    public void setLogLevel(int LogLevel) => _LogLevel = LogLevel;

    public void beginWrite() => _isBatch = true;

    public void commitWrite()
    {
        _isBatch = false;
        CloseFile();
    }

    public void log(int LogLevel, string Message) => log(LogLevel, Message, DateTime.Now);

    /// <summary>Writes one line (in a batch, when the pending bytes fill or the batch ends). Opening the
    /// file may throw (the caller keeps the line); a failure while writing loses the lines of that write.</summary>
    public void log(int LogLevel, string Message, DateTime Time)
    {
        if (LogLevel < _LogLevel) return;
        if (_FileStream == null) OpenFile();
        saveToFile(LogLevel, Message, Time);
        if (!_isBatch) CloseFile();
    }

    public void saveToFile(int LogLevel, string Message, DateTime Time)
    {
        try
        {
            if (_FileStream == null) return;
            Append(Message, Time);
            if (!_isBatch) WritePending();
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(e.ToString());
        }
    }

    /// <summary>Formats one line as <see cref="FormatLine"/> does, into the pending bytes.</summary>
    private void Append(string message, DateTime time)
    {
        int most = StampLength + 3 + 3 + Utf8NoBom.GetMaxByteCount(message.Length) + 1;
        if (_pending.Length - _pendingLength < most)
        {
            WritePending();
            if (_pending.Length < most)
            {
                // A line longer than the buffer goes out on its own.
                _FileStream!.Write(Utf8NoBom.GetBytes(FormatLine(message, time)));
                return;
            }
        }
        long second = time.Ticks / TimeSpan.TicksPerSecond;
        if (second != _stampSecond)
        {
            Span<char> chars = stackalloc char[StampLength];
            time.TryFormat(chars, out _, "yyyy-MM-dd HH:mm:ss.", CultureInfo.InvariantCulture);
            for (int i = 0; i < StampLength; i++) _stamp[i] = (byte)chars[i];
            _stampSecond = second;
        }
        var line = _pending.AsSpan(_pendingLength);
        _stamp.CopyTo(line);
        int milliseconds = time.Millisecond;
        line[20] = (byte)('0' + milliseconds / 100);
        line[21] = (byte)('0' + milliseconds / 10 % 10);
        line[22] = (byte)('0' + milliseconds % 10);
        " : "u8.CopyTo(line[23..]);
        int length = Utf8NoBom.GetBytes(message, line[26..]);
        line[26 + length] = (byte)'\n';
        _pendingLength += 27 + length;
    }

    private void WritePending()
    {
        if (_pendingLength == 0) return;
        int length = _pendingLength;
        _pendingLength = 0;
        _FileStream?.Write(_pending, 0, length);
    }

    public static string FormatLine(string message, DateTime time) =>
        time.ToString(TimeFormat, CultureInfo.InvariantCulture) + " : " + message + "\n";

    private void OpenFile()
    {
        // The cap is tested once per batch: a batch is written whole, then the file rotates.
        var info = new FileInfo(_SaveFileName);
        if (info.Exists && info.Length > _MaxFileSize)
        {
            var swap = _SaveFileName + ".swp";
            File.Delete(swap);
            File.Move(_SaveFileName, swap);
        }
        _FileStream = new FileStream(_SaveFileName, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    private void CloseFile()
    {
        try
        {
            WritePending();
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(e.ToString());
        }
        var stream = _FileStream;
        _FileStream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception)
        {
            // A failure on closing is ignored; the next batch opens the file again.
        }
    }
}
