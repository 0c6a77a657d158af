using System.Globalization;

namespace Tavra;

/// <summary>
/// Touches read from a text, one line a finger a frame: <c>frame finger x y</c>. Frames count from the last
/// completed scene load (1 is the first frame after it) and never go back; positions are pixels from the top
/// left of the screen. A finger listed on one frame and missing from the next has ended. Blank lines and
/// lines starting with '#' are skipped. A bad line is refused with an <see cref="ArgumentException"/> naming it.
/// </summary>
public sealed class InputScript
{
    /// <summary>The highest finger id a line may give; touch screens know ten.</summary>
    public const int MaxFinger = 9;

    private InputScript(IReadOnlyList<InputScriptPoint> points) => Points = points;

    /// <summary>The lines in file order, which is frame order.</summary>
    public IReadOnlyList<InputScriptPoint> Points { get; }

    public static InputScript Parse(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        var points = new List<InputScriptPoint>();
        var fingersOfFrame = new HashSet<int>();
        int lastFrame = 0, lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string[] fields = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = name + " line " + lineNumber.ToString(CultureInfo.InvariantCulture) + " (\"" + Shorten(line) + "\"): ";
            if (fields.Length != 4)
                throw new ArgumentException(where + "a line is \"frame finger x y\", four fields, not " + fields.Length.ToString(CultureInfo.InvariantCulture));
            if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new ArgumentException(where + "the frame must be a whole number, 1 or more");
            if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int finger) || finger > MaxFinger)
                throw new ArgumentException(where + "the finger must be a whole number from 0 to " + MaxFinger.ToString(CultureInfo.InvariantCulture));
            if (!TryCoordinate(fields[2], out float x) || !TryCoordinate(fields[3], out float y))
                throw new ArgumentException(where + "x and y must be numbers of pixels");
            if (frame < lastFrame)
                throw new ArgumentException(where + "frame " + fields[0] + " comes after frame " + lastFrame.ToString(CultureInfo.InvariantCulture) + "; frames never go back");
            if (frame != lastFrame) fingersOfFrame.Clear();
            if (!fingersOfFrame.Add(finger))
                throw new ArgumentException(where + "finger " + fields[1] + " is given twice on frame " + fields[0]);
            lastFrame = frame;
            points.Add(new InputScriptPoint(frame, finger, new Vector2(x, y)));
        }
        return new InputScript(points);
    }

    /// <summary>Reads and parses a file; a file that cannot be read is an <see cref="ArgumentException"/> too.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ArgumentException("the input file " + path + " cannot be read: " + e.Message);
        }
        return Parse(text, path);
    }

    private static bool TryCoordinate(string field, out float value) =>
        float.TryParse(field, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && MathF.Abs(value) <= 1_000_000f;

    private static string Shorten(string line) => line.Length <= 60 ? line : line[..57] + "...";
}
