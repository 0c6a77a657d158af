using System.Text;

namespace Client.UI;

/// <summary>
/// The chat-face table: a face "#nn" in a text is drawn as an animation of frames, each frame a
/// glyph of the face font. Turns a text into its placeholder form and the glyph string of each frame.
/// </summary>
public sealed class CFaceManager
{
    public const string Placeholder = "<fa>";

    private static CFaceManager? instance;
    private static readonly Lock Gate = new();

    public static int startAscii = 48;
    public static int oneFaceLen = 4;
    public static int allFace = 15;
    public static int faceChangeFrame = 8;

    public List<int[]> lstFace = new();

    /// <summary>What <see cref="getFaceData"/> gives: the text with placeholders, the glyph string of each frame, the face
    /// count, and the face number of each placeholder in order (a 00 has a placeholder but no glyph).</summary>
    public readonly record struct TFace(string strMsg, List<string> lstFace, int faceCount, List<int> lstFaceId);

    public static CFaceManager getInstance()
    {
        lock (Gate) return instance ??= new CFaceManager();
    }

    /// <summary>Builds the table again from the constants: entry k holds the codes startAscii + k × frames + j.</summary>
    public void initFace()
    {
        lstFace.Clear();
        for (int k = 0; k < oneFaceLen * allFace; k++)
        {
            var codes = new int[oneFaceLen];
            for (int j = 0; j < oneFaceLen; j++) codes[j] = startAscii + k * oneFaceLen + j;
            lstFace.Add(codes);
        }
    }

    public void initFace(List<int[]> lstValue) => lstFace = lstValue ?? new List<int[]>();

    public static string Chr(int asciiCode)
    {
        if (asciiCode is < 0 or > 255) throw new ArgumentOutOfRangeException(nameof(asciiCode), "ASCII Code is not valid.");
        return asciiCode < 128 ? ((char)asciiCode).ToString() : "?";
    }

    /// <summary>Replaces each drawable face "#nn" by the placeholder and builds the frames' glyph strings.
    /// A face past the table, or one whose glyph codes the face font cannot hold, stays as text.</summary>
    public TFace getFaceData(string msg, int faceLen)
    {
        msg ??= "";
        var faces = new List<int>();
        int p = msg.IndexOf('#');
        while (p >= 0)
        {
            if (p + 2 < msg.Length && char.IsAsciiDigit(msg[p + 1]) && char.IsAsciiDigit(msg[p + 2]))
            {
                int n = (msg[p + 1] - '0') * 10 + (msg[p + 2] - '0');
                if (n < lstFace.Count && Drawable(n))
                {
                    faces.Add(n);
                    msg = string.Concat(msg.AsSpan(0, p), Placeholder, msg.AsSpan(p + 3));
                }
            }
            p = msg.IndexOf('#', p + 1);
        }
        var frames = new List<string>(oneFaceLen);
        for (int f = 0; f < oneFaceLen; f++)
        {
            var frame = new StringBuilder();
            foreach (int n in faces)
            {
                if (n < 1) continue;
                var codes = lstFace[n - 1];
                if (codes.Length > 0) frame.Append(Chr(codes[f % codes.Length]));
            }
            frames.Add(frame.ToString());
        }
        return new TFace(msg, frames, faces.Count, faces);
    }

    public string getFaceList(int frame, List<int> lstImg)
    {
        var text = new StringBuilder();
        foreach (int n in lstImg)
        {
            if (n < 0 || n >= lstFace.Count || lstFace[n].Length == 0) continue;
            text.Append((frame % lstFace[n].Length).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    // Face 00 draws nothing; any other face needs every code of its entry within the font's range.
    private bool Drawable(int n) => n == 0 || Array.TrueForAll(lstFace[n - 1], code => code is >= 0 and <= 255);
}
