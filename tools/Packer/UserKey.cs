namespace Packer;

/// <summary>
/// The user key with which scripts and maps are enciphered. It is a build setting of the package and
/// never part of the code: read from the key file given with --key-file (an ini file, key "user_key"
/// of section "[secure]"), else from the environment variable TAVRA_USER_KEY, else empty (plain files).
/// </summary>
public static class UserKey
{
    public const string EnvironmentVariable = "TAVRA_USER_KEY";

    public static string Read(string? keyFile)
    {
        if (keyFile != null) return FromIni(keyFile);
        return Environment.GetEnvironmentVariable(EnvironmentVariable) ?? "";
    }

    public static string FromIni(string path)
    {
        if (!File.Exists(path)) throw new PackerException($"key file not found: {path}");
        var section = "";
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.StartsWith('[') && line.EndsWith(']')) section = line[1..^1].Trim();
            else if (section == "secure" && line.IndexOf('=') is var equals and > 0 && line[..equals].Trim() == "user_key")
                return line[(equals + 1)..].Trim();
        }
        throw new PackerException($"key file {path} has no user_key in section [secure]");
    }
}
