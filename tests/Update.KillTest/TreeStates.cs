using Revurar;

namespace Update.KillTest;

/// <summary>How the files of a data folder stand after a kill against the tree before the update and the
/// tree after it: each wholly old, wholly new, or mixed (torn or damaged).</summary>
internal static class TreeStates
{
    /// <summary>"old", "new" or "mixed" for one path of the data folder (a path missing from a tree is as in
    /// it when the folder has no such file).</summary>
    public static string Classify(string data, string path, Dictionary<string, byte[]> old, Dictionary<string, byte[]> @new)
    {
        var actual = UpdateContent.ReadPlain(Path.Combine(data, path), UpdateContent.IsLuaFile(path), KillDriver.UserKey);
        bool Same(Dictionary<string, byte[]> tree) =>
            tree.TryGetValue(path, out var bytes) ? actual != null && actual.AsSpan().SequenceEqual(bytes) : actual == null && !File.Exists(Path.Combine(data, path));
        return Same(old) ? "old" : Same(@new) ? "new" : "mixed";
    }

    /// <summary>Counts the paths of both trees by their state: a changed one old, new or torn; one the update
    /// does not change must be old or new, and counts as mixed (damaged) otherwise. Each torn or damaged path
    /// is added to <paramref name="problems"/>.</summary>
    public static (int Old, int New, int Mixed) Tally(string data, Dictionary<string, byte[]> old, Dictionary<string, byte[]> @new,
        ISet<string> changed, List<string> problems)
    {
        int olds = 0, news = 0, mixed = 0;
        foreach (var path in old.Keys.Union(@new.Keys))
        {
            var state = Classify(data, path, old, @new);
            if (!changed.Contains(path))
            {
                if (state == "mixed")
                {
                    mixed++;
                    problems.Add("unchanged file damaged: " + path);
                }
                continue;
            }
            if (state == "old") olds++;
            else if (state == "new") news++;
            else
            {
                mixed++;
                problems.Add("torn: " + path);
            }
        }
        return (olds, news, mixed);
    }
}
