namespace Client.Core;

/// <summary>
/// The client's one way to open an address outside the game (browser or the handler registered for
/// its scheme). Every opener refuses local files: an address must carry a scheme, and "file:" is
/// refused, so that a text from a script or the server can never launch something on this device.
/// </summary>
public interface ILinkOpener
{
    /// <summary>Opens the address, or raises <see cref="ArgumentException"/> when it is refused.</summary>
    void Open(string url);

    /// <summary>The opener in use; the platform layer replaces the desktop default.</summary>
    static ILinkOpener Current { get; set; } = new DesktopLinkOpener();

    /// <summary>
    /// Checks an address before it is handed on and returns its scheme in lower case. Refused: texts
    /// without a scheme (a path or a bare host), one-letter schemes (drive letters) and "file:".
    /// </summary>
    static string RequireOpenableAddress(string? url)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentException("an empty address cannot be opened", nameof(url));
        int colon = url.IndexOf(':');
        bool hasScheme = colon > 1 && char.IsAsciiLetter(url[0]);
        for (int i = 1; hasScheme && i < colon; i++)
        {
            char c = url[i];
            hasScheme = char.IsAsciiLetterOrDigit(c) || c == '+' || c == '-' || c == '.';
        }
        if (!hasScheme)
            throw new ArgumentException($"'{url}' is not an address with a scheme and is not opened", nameof(url));
        string scheme = url[..colon].ToLowerInvariant();
        if (scheme == "file")
            throw new ArgumentException($"'{url}' names a local file and is not opened", nameof(url));
        return scheme;
    }
}
