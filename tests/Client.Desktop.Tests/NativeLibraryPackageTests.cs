using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Client.Desktop.Tests;

/// <summary>
/// Every native library the product and its tests load by name comes from a package the set-up
/// installs (scripts/deps.sh), from every Debian system, or is built by its user, so that ./test
/// passes on a fresh Debian with nothing but that set-up. (Libraries that NuGet packages ship and
/// load themselves, Raylib's and SkiaSharp's, come with the build.)
/// </summary>
public sealed partial class NativeLibraryPackageTests
{
    private const string EveryDebian = "(every Debian system)";
    private const string BuiltByItsUser = "(built by the code that loads it)";

    // Where each library comes from: a Debian package of the set-up, or one of the two above.
    private static readonly Dictionary<string, string> Sources = new(StringComparer.Ordinal)
    {
        ["libc"] = EveryDebian,
        ["libbz2.so.1.0"] = "libbz2-1.0",
        ["vesko-luajit"] = "libluajit-5.1-2",
        ["libluajit-5.1.so.2"] = "libluajit-5.1-2",
        ["libGL.so.1"] = "libgl1",
        ["libX11.so.6"] = "libx11-6",
        ["libXtst.so.6"] = "libxtst6",
        ["libvesko_limit.so"] = BuiltByItsUser,
    };

    [GeneratedRegex(@"^tavra_packages=\(([^)]*)\)", RegexOptions.Multiline)]
    private static partial Regex PackageList();

    [GeneratedRegex(@"<AssemblyName>([^<]+)</AssemblyName>")]
    private static partial Regex AssemblyName();

    [GeneratedRegex(@"""(lib[A-Za-z0-9_.+\-]*\.so(?:\.[0-9]+)*)""")]
    private static partial Regex SonameLiteral();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "deps.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("no scripts/deps.sh above " + AppContext.BaseDirectory);
    }

    private static readonly string[] CodeFolders = ["src", "tests", "tools", "bench"];

    // The native modules our own assemblies' P/Invokes name (DllImport and LibraryImport alike).
    private static IEnumerable<(string Library, string Where)> ImportedModules(string root, List<string> read)
    {
        foreach (var folder in CodeFolders)
        {
            foreach (var project in Directory.GetFiles(Path.Combine(root, folder), "*.csproj", SearchOption.AllDirectories))
            {
                string name = Path.GetFileNameWithoutExtension(project);
                var assemblyName = AssemblyName().Match(File.ReadAllText(project));
                string file = assemblyName.Success ? assemblyName.Groups[1].Value : name;
                foreach (var configuration in new[] { "release", "debug" })
                {
                    string dll = Path.Combine(root, "artifacts", "bin", name, configuration, file + ".dll");
                    if (!File.Exists(dll)) continue;
                    read.Add(name);
                    using var stream = File.OpenRead(dll);
                    using var pe = new PEReader(stream);
                    var metadata = pe.GetMetadataReader();
                    int count = metadata.GetTableRowCount(TableIndex.ModuleRef);
                    for (int row = 1; row <= count; row++)
                        yield return (metadata.GetString(metadata.GetModuleReference(MetadataTokens.ModuleReferenceHandle(row)).Name), name + ".dll");
                    break;
                }
            }
        }
    }

    // Libraries named in the code by file name (dlopen, NativeLibrary.Load and TryLoad, constants).
    private static IEnumerable<(string Library, string Where)> NamedInCode(string root)
    {
        foreach (var folder in CodeFolders)
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Build output, and this file's own table, name nothing that is loaded.
                if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                    || Path.GetFileName(file) == nameof(NativeLibraryPackageTests) + ".cs") continue;
                foreach (Match m in SonameLiteral().Matches(File.ReadAllText(file)))
                    yield return (m.Groups[1].Value, Path.GetRelativePath(root, file));
            }
    }

    [Fact]
    public void Every_native_library_loaded_comes_with_the_set_up_or_with_every_system()
    {
        string root = RepositoryRoot();
        var list = PackageList().Match(File.ReadAllText(Path.Combine(root, "scripts", "deps.sh")));
        Assert.True(list.Success, "scripts/deps.sh has no tavra_packages=(...) line");
        var packages = list.Groups[1].Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);

        var read = new List<string>();
        var loaded = ImportedModules(root, read).Concat(NamedInCode(root)).ToList();
        Assert.Contains("Client.Desktop", read);
        Assert.Contains("Client.Desktop.Tests", read);

        var faults = new List<string>();
        foreach (var (library, where) in loaded.DistinctBy(l => l.Library + "|" + l.Where))
        {
            if (!Sources.TryGetValue(library, out var source))
                faults.Add($"{library} ({where}) is loaded but its package is not known here: add it to scripts/deps.sh and to this table");
            else if (!source.StartsWith('(') && !packages.Contains(source))
                faults.Add($"{library} ({where}) comes with the Debian package {source}, which scripts/deps.sh does not install");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The table names only what is loaded: a library no longer loaded leaves it.
        Assert.Empty(Sources.Keys.Except(loaded.Select(l => l.Library)));
    }
}
