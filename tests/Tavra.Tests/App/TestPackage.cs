using System.IO.Compression;

namespace Tavra.Tests.App;

/// <summary>A temporary folder with a small installed package in it; deleted on dispose.</summary>
internal sealed class TestPackage : IDisposable
{
    public TestPackage(params (string Name, byte[] Data)[] entries)
    {
        Folder = Directory.CreateTempSubdirectory("tavra-test-").FullName;
        File = Path.Combine(Folder, "package.zip");
        using var zip = ZipFile.Open(File, ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(data);
        }
    }

    public string Folder { get; }
    public string File { get; }

    /// <summary>The path of an entry in the written form, "&lt;package&gt;!assets/&lt;rest&gt;".</summary>
    public string PathOf(string rest) => File + "!assets/" + rest;

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
