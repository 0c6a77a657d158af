using System.Text;

namespace Client.Core;

/// <summary>Text lengths for scripts.</summary>
public static class CTreskString
{
    /// <summary>The UTF-8 byte length of the text (not its character count); null throws.</summary>
    public static int GetStringCharacterCount(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return Encoding.UTF8.GetByteCount(str);
    }
}
