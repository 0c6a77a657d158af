namespace Tavra;

/// <summary>
/// The command-line options that place the application's folders: <c>--data DIR</c> (the data folder)
/// and <c>--package FILE</c> (the installed package). Every other argument is kept, in order, for the
/// executable's own options.
/// </summary>
public sealed class ApplicationOptions
{
    public const string DataOption = "--data";
    public const string PackageOption = "--package";

    /// <summary>The data folder given on the command line, or null for the per-user default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The installed package file given on the command line, or null for the default beside the executable.</summary>
    public string? PackageFile { get; init; }

    /// <summary>The arguments this class does not own, in their original order.</summary>
    public IReadOnlyList<string> Remaining { get; init; } = [];

    /// <summary>Reads the two folder options out of the arguments.</summary>
    /// <exception cref="ArgumentException">An option lacks its value or is given twice.</exception>
    public static ApplicationOptions Parse(IReadOnlyList<string> args)
    {
        string? data = null;
        string? package = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == DataOption)
                data = TakeValue(args, ref i, data, "a folder");
            else if (arg == PackageOption)
                package = TakeValue(args, ref i, package, "a file");
            else
                rest.Add(arg);
        }
        return new ApplicationOptions { DataFolder = data, PackageFile = package, Remaining = rest };
    }

    private static string TakeValue(IReadOnlyList<string> args, ref int i, string? previous, string what)
    {
        string option = args[i];
        if (previous != null)
            throw new ArgumentException($"option {option} is given more than once");
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"option {option} needs {what} after it");
        i++;
        return args[i];
    }

    /// <summary>
    /// The per-user data folder: "$XDG_DATA_HOME/<paramref name="gameFolder"/>", or
    /// "~/.local/share/<paramref name="gameFolder"/>" when that variable is unset or not absolute
    /// (relative values are to be ignored by the XDG rules).
    /// </summary>
    public static string DefaultDataFolder(string gameFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, gameFolder);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", gameFolder);
    }

    /// <summary>The installed package's default place: beside the executable.</summary>
    public static string DefaultPackageFile() => Path.Combine(AppContext.BaseDirectory, Application.PackageFileName);
}
