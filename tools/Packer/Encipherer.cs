using Revurar;

namespace Packer;

/// <summary>Enciphers a file, or every file of a folder into the same tree under the output folder.</summary>
public static class Encipherer
{
    public static int Encipher(string input, string output, string key)
    {
        if (File.Exists(input))
        {
            PatchFiles.WriteReplacing(output, FileCipher.Encipher(File.ReadAllBytes(input), key));
            return 1;
        }
        var files = FileTree.Files(input);
        foreach (var file in files)
            PatchFiles.WriteReplacing(Path.Combine(output, file), FileCipher.Encipher(File.ReadAllBytes(Path.Combine(input, file)), key));
        return files.Count;
    }
}
