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

    /// <summary>Writes one line. Opening the file may throw (the caller keeps the line);
    /// a failure while writing the line loses that line only.</summary>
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
            var line = FormatLine(Message, Time);
            _FileStream.Write(Utf8NoBom.GetBytes(line));
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(e.ToString());
        }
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
