using System.Globalization;
using System.Text;

namespace Client.Core;

/// <summary>
/// Reader and writer of ini documents: "[section]" lines and "key=value" lines, "#" comments
/// to the end of the line, names, keys and values compared exactly. Sections and keys keep
/// the order in which they were first added, which is the order of writing.
/// </summary>
public sealed class IniFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private readonly OrderedDictionary<string, OrderedDictionary<string, string>> m_Sections = new(StringComparer.Ordinal);
    private string m_FileName = "";

    public string FileName => m_FileName;

    /// <summary>Section names in order.</summary>
    public IEnumerable<string> SectionNames => m_Sections.Keys;

    /// <summary>Opens (creating it empty when missing) and reads the file into the document.
    /// A file that can be neither opened nor created raises the error.</summary>
    public void open(string FileName)
    {
        m_FileName = FileName;
        if (!File.Exists(FileName))
        {
            using (File.Open(FileName, FileMode.OpenOrCreate, FileAccess.ReadWrite)) { }
        }
        var stream = new FileStream(FileName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        ReadLines(Utf8Reader(stream));
    }

    /// <summary>Reads the stream's lines into the document, then closes the stream.</summary>
    public void open(Stream fileStream) => ReadLines(Utf8Reader(fileStream));

    /// <summary>The document is UTF-8: its mark is skipped, and other marks are not taken as other encodings.</summary>
    private static StreamReader Utf8Reader(Stream stream) => new(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: false);

    /// <summary>Reads the reader's lines into the document, then closes the reader.</summary>
    public void open(TextReader streamReader) => ReadLines(streamReader);

    public void open_string(string? sections)
    {
        if (string.IsNullOrEmpty(sections)) return;
        // A text that came from bytes may still start with a byte-order mark.
        if (sections[0] == '\uFEFF') sections = sections.Substring(1);
        ReadLines(new StringReader(sections));
    }

    /// <summary>Reads UTF-8 bytes (a byte-order mark is skipped) into the document.</summary>
    public void open_bytes(byte[] bytes) => open(new MemoryStream(bytes, writable: false));

    private void ReadLines(TextReader reader)
    {
        try
        {
            OrderedDictionary<string, string>? current = null;
            for (var raw = reader.ReadLine(); raw != null; raw = reader.ReadLine())
            {
                int hash = raw.IndexOf('#');
                var line = (hash >= 0 ? raw.Substring(0, hash) : raw).Trim();
                if (line.Length == 0) continue;
                if (line[0] == '[')
                {
                    int close = line.LastIndexOf(']');
                    if (close < 0) continue;
                    var name = line.Substring(1, close - 1).Trim();
                    current = GetOrAddSection(name);
                    continue;
                }
                int eq = line.IndexOf('=');
                if (eq < 0 || current == null) continue;
                current[line.Substring(0, eq).Trim()] = line.Substring(eq + 1).Trim();
            }
        }
        catch (Exception e)
        {
            // What was read stays; the document no longer belongs to the file.
            m_FileName = "";
            DebugConsole.LogError(e.Message, 2);
        }
        finally
        {
            reader.Dispose();
        }
    }

    private OrderedDictionary<string, string> GetOrAddSection(string name)
    {
        if (!m_Sections.TryGetValue(name, out var section))
        {
            section = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            m_Sections.Add(name, section);
        }
        return section;
    }

    public string getString(string SectionName, string Key, string DefaultValue)
    {
        if (!m_Sections.TryGetValue(SectionName, out var section))
        {
            DebugConsole.LogWarn("not contain section:" + SectionName);
            return DefaultValue;
        }
        return section.TryGetValue(Key, out var value) ? value : DefaultValue;
    }

    /// <summary>The value as a decimal 32-bit integer; the default when the key is missing,
    /// 0 when the value is present but no such integer.</summary>
    public int getInt(string SectionName, string Key, int Deafult_Value)
    {
        if (!m_Sections.TryGetValue(SectionName, out var section))
        {
            DebugConsole.LogWarn("not contain section:" + SectionName);
            return Deafult_Value;
        }
        if (!section.TryGetValue(Key, out var value)) return Deafult_Value;
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        return int.TryParse(value, style, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    /// <summary>Sets a value; a section name, key or value holding a line break is refused with an error,
    /// as the document has one entry a line and no escape.</summary>
    /// <exception cref="ArgumentException">The key or value would read back missing or changed: a key holding
    /// "=" or "#", starting with "[" or a byte-order mark, or with outer blanks; a value holding "#" or with
    /// outer blanks (the reader trims both and cuts comments, and stored files are read as they are).</exception>
    public void setString(string SectionName, string Key, string Value)
    {
        if (Refused(SectionName, Key, Value)) return;
        CheckStorable(Key, Value);
        GetOrAddSection(SectionName)[Key] = Value;
    }

    private static void CheckStorable(string key, string value)
    {
        if (key.Contains('=') || key.Contains('#') || key.StartsWith('[') || key.StartsWith('\uFEFF') || key.Trim().Length != key.Length)
            throw new ArgumentException($"the ini key \"{key}\" cannot be stored: it holds \"=\" or \"#\", starts with \"[\" or a byte-order mark, or has outer blanks", nameof(key));
        if (value.Contains('#') || value.Trim().Length != value.Length)
            throw new ArgumentException($"the value of ini key \"{key}\" cannot be stored as it is: it holds \"#\" or has outer blanks", nameof(value));
    }

    private static bool Refused(string section, string key, string value)
    {
        if (!GlobalConfigure.HasLineBreak(section) && !GlobalConfigure.HasLineBreak(key) && !GlobalConfigure.HasLineBreak(value)) return false;
        DebugConsole.LogError("ini entry not stored, its section, key or value holds a line break: [" +
            section.ReplaceLineEndings(" ") + "] " + key.ReplaceLineEndings(" "), 2);
        return true;
    }

    public void setInt(string SectionName, string Key, int Value) =>
        setString(SectionName, Key, Value.ToString(CultureInfo.InvariantCulture));

    public bool checkSection(string sectionName) => m_Sections.ContainsKey(sectionName);

    /// <summary>A copy of the section's entries; empty when the section is missing.</summary>
    public OrderedDictionary<string, string> getSection(string SectionName) =>
        m_Sections.TryGetValue(SectionName, out var section)
            ? new OrderedDictionary<string, string>(section, StringComparer.Ordinal)
            : new OrderedDictionary<string, string>(StringComparer.Ordinal);

    /// <summary>The section becomes the given map itself (not a copy).</summary>
    public void setSection(string SectionName, OrderedDictionary<string, string> Section)
    {
        if (Refused(SectionName, "", "")) return;
        foreach (var (key, value) in Section)
            if (Refused(SectionName, key, value)) return;
        foreach (var (key, value) in Section) CheckStorable(key, value);
        m_Sections[SectionName] = Section;
    }

    public string serialize()
    {
        var text = new StringBuilder();
        foreach (var (name, section) in m_Sections)
        {
            text.Append('[').Append(name).Append("]\n");
            foreach (var (key, value) in section) text.Append(key).Append('=').Append(value).Append('\n');
        }
        return text.ToString();
    }

    public void save(string FileName)
    {
        try
        {
            File.WriteAllText(FileName, serialize(), Utf8NoBom);
        }
        catch (Exception e)
        {
            DebugConsole.LogError(e.Message, 2);
        }
    }

    public void save()
    {
        if (!string.IsNullOrEmpty(m_FileName)) save(m_FileName);
    }

    public void clean()
    {
        m_Sections.Clear();
        m_FileName = "";
    }
}
