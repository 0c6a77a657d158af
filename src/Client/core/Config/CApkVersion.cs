namespace Client.Core;

/// <summary>The build number of the package.</summary>
public static class CApkVersion
{
    public static int GetApkVersion() => 3002;
}
