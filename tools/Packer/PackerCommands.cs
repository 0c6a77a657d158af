/*
 * Turns the argument list into one builder call, in two passes. The first takes the options out
 * wherever they stand and leaves the command word and its operands in order; the second picks the
 * command by its name together with its exact operand count. Results go to the output writer,
 * while errors, the usage text and the empty-key warning go to the error writer. The exit code is
 * 1 when an input is refused or file access fails, and 2 when the command line itself cannot be
 * used.
 */
namespace Packer;

/// <summary>The packer's command line: one command a call, errors to stderr, exit code 0 on success.</summary>
public static class PackerCommands
{
    private const string Usage = """
        usage: Packer [--key-file FILE] COMMAND ...
          package DIR OUT                               the installed package: DIR's files as assets/ entries
          encipher IN OUT                               encipher a file (or every file of a folder) with the user key
          diff OLD NEW OUT                              a bsdiff 4 patch from OLD to NEW
          update OLDDIR NEWDIR PREFIX VERSION OUTDIR    the update zip from OLDDIR to NEWDIR with its version.txt line
          bundle SRC OUT                                one bundle (.ab) from a source folder with its bundle.json
          avatar OUT                                    the sample avatar models (ava_model_*.glb) into the folder OUT
          content CONTENT STAGE PACKAGE [--www DIR] [--http-port N] [--game-port N]
                                                        every bundle of CONTENT/bundles into STAGE/AssetBundles, the package
                                                        files, scripts and start.zip of CONTENT, then STAGE as the package;
                                                        with --www the asset server's folder (version.txt and the zips);
                                                        the ports of the local servers go into the settings (18080, 18081)
        The user key: USER_KEY of section [build] of the build settings file given with --key-file;
        the environment variable TAVRA_USER_KEY, when set, overrides it.
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var rest = new List<string>();
        string? keyFile = null;
        string? www = null;
        var ports = GameContent.Ports.Default;
        // An option takes the argument after it, and a repeated one keeps its last value. As the
        // final argument it has no value and stays in the list as an operand: "package DIR OUT
        // --www" leaves four words, which match no command.
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--key-file" && i + 1 < args.Length) keyFile = args[++i];
            else if (args[i] == "--www" && i + 1 < args.Length) www = args[++i];
            else if (args[i] is "--http-port" or "--game-port" && i + 1 < args.Length)
            {
                // NumberStyles.None accepts digits alone, so "+80" and " 80" are refused like 0
                // and 65536, before any command has touched a file.
                if (!int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
                {
                    error.WriteLine($"error: {args[i]} needs a port from 1 to 65535, not {args[i + 1]}");
                    return 2;
                }
                // The copy changes one port and keeps the other, so "--game-port 9000" alone gives
                // 18080 and 9000.
                ports = args[i] == "--http-port" ? ports with { Http = port } : ports with { Game = port };
                i++;
            }
            else rest.Add(args[i]);
        }
        try
        {
            // Without operands the empty string matches no case and the usage is shown.
            switch (rest.Count > 0 ? rest[0] : "")
            {
                case "package" when rest.Count == 3:
                    var count = PackageBuilder.Build(rest[1], rest[2]);
                    output.WriteLine($"package {rest[2]}: {count} entries");
                    return 0;
                case "encipher" when rest.Count == 3:
                    // The key is read only for this command, so a bad key file does not stop the
                    // others.
                    var key = UserKey.Read(keyFile);
                    // An empty key is no failure: the run goes on and still returns 0.
                    if (key.Length == 0) error.WriteLine("warning: the user key is empty; files are written plain");
                    var files = Encipherer.Encipher(rest[1], rest[2], key);
                    output.WriteLine($"encipher {rest[2]}: {files} files");
                    return 0;
                case "diff" when rest.Count == 4:
                    var patch = Revurar.BsdiffPatch.Create(File.ReadAllBytes(rest[1]), File.ReadAllBytes(rest[2]));
                    File.WriteAllBytes(rest[3], patch);
                    output.WriteLine($"diff {rest[3]}: {patch.Length} bytes");
                    return 0;
                case "update" when rest.Count == 6:
                    var result = UpdateBuilder.Build(rest[1], rest[2], rest[3], rest[4], rest[5]);
                    output.WriteLine(result.VersionLine);
                    return 0;
                case "bundle" when rest.Count == 3:
                    var (name, assets) = BundleBuilder.Build(rest[1], rest[2]);
                    output.WriteLine($"bundle {name}: {assets} assets -> {rest[2]}");
                    return 0;
                case "avatar" when rest.Count == 2:
                    foreach (var file in AvatarGenerator.WriteAll(rest[1])) output.WriteLine($"avatar {file}: {new FileInfo(file).Length} bytes");
                    return 0;
                case "content" when rest.Count == 4:
                    // The bundle count it returns is dropped, since the build reports its own
                    // progress; a null www leaves the server's folder unbuilt.
                    ContentBuilder.Build(rest[1], rest[2], rest[3], www, ports, output);
                    return 0;
                default:
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is PackerException or IOException or UnauthorizedAccessException)
        {
            // Missing files and folders arrive here too, as kinds of IOException; other exception
            // types leave Run uncaught.
            error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
