namespace Packer;

/// <summary>
/// The user key with which scripts and maps are enciphered: a build setting of the package, never
/// part of the code. It is read the way the client reads it: key "USER_KEY" of section "[build]" of
/// the build settings file (given with --key-file), overridden by the environment variable
/// TAVRA_USER_KEY when that is set and not empty; neither gives an empty key (plain files).
/// </summary>
public static class UserKey
{
    public const string EnvironmentVariable = "TAVRA_USER_KEY";
    public const string Section = "build";
    public const string Name = "USER_KEY";

    public static string Read(string? keyFile)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        return keyFile != null ? FromIni(keyFile) : "";
    }

    public static string FromIni(string path)
    {
        if (!File.Exists(path)) throw new PackerException($"key file not found: {path}");
        var section = "";
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.StartsWith('[') && line.EndsWith(']')) section = line[1..^1].Trim();
            else if (section == Section && line.IndexOf('=') is var equals and > 0 && line[..equals].Trim() == Name)
                return line[(equals + 1)..].Trim();
        }
        throw new PackerException($"key file {path} has no {Name} in section [{Section}]");
    }
}
