namespace Client.Update;

/// <summary>
/// The patch list "version" of an update zip, read by the update scene's rules: a header line, then
/// "&lt;A|M|D&gt; &lt;d|f&gt; &lt;path&gt;" lines. Every folder line only creates its folder (repeats stay in the
/// list); a file keeps the operation of its first line unless a later "A" line makes it an add.
/// </summary>
public sealed class UpdateZipPatchList
{
    public OrderedDictionary<string, HANDLE_TYPE> Files { get; } = new(StringComparer.Ordinal);
    public List<string> Folders { get; } = [];

    public static FILE_TYPE ToFileType(string letter) => letter switch
    {
        "A" => FILE_TYPE.ADD,
        "D" => FILE_TYPE.DELETE,
        "M" => FILE_TYPE.MODIFY,
        _ => FILE_TYPE.UNKNOW,
    };

    public static UpdateZipPatchList Parse(string text)
    {
        var list = new UpdateZipPatchList();
        foreach (var pieces in PatchListRows.Of(text))
        {
            if (pieces.Length < 3) continue;
            var path = pieces[2];
            if (pieces[1] == "d")
            {
                list.Folders.Add(path);
            }
            else if (pieces[1] == "f")
            {
                var operation = PatchList.stringToEnum(pieces[0]);
                if (!list.Files.TryAdd(path, operation) && operation == HANDLE_TYPE.ADD) list.Files[path] = HANDLE_TYPE.ADD;
            }
        }
        return list;
    }
}
