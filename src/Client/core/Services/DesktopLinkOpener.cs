using System.Diagnostics;

namespace Client.Core;

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open). The address goes as one argument to the
/// program itself, never through a shell, so no character of it is interpreted.
/// </summary>
public sealed class DesktopLinkOpener(string program = "xdg-open") : ILinkOpener
{
    public void Open(string url)
    {
        ILinkOpener.RequireOpenableAddress(url);
        using Process? opener = Process.Start(StartInfoFor(url));
    }

    internal ProcessStartInfo StartInfoFor(string url)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
