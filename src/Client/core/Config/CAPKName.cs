namespace Client.Core;

/// <summary>The default name of the package's version file.</summary>
public static class CAPKName
{
    public static string getName() => "local.apk.rev";
}
