using System.Globalization;
using Client.Core;
using Tavra;

namespace Client.UI;

/// <summary>
/// The sprite table a canvas atlas carries: the root of the atlas asset "ui_atl_KEY" holds one, listing
/// the atlas's sprites under their full names ("item_icon-30001"). The first lookup builds a table
/// by name from the list; later lookups answer from it.
/// </summary>
public class CSpriteData : Component
{
    /// <summary>The atlas's name as written into messages.</summary>
    public string atlasName = "";

    /// <summary>The sprites as stored; dropped once the table is built.</summary>
    public Sprite?[]? arrSprites;

    private readonly Dictionary<string, Sprite> _dicSprites = new(StringComparer.Ordinal);

    /// <summary>The sprite stored under exactly <paramref name="name"/>, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        if (_dicSprites.Count == 0 && arrSprites is not null) BuildTable();
        return name is not null && _dicSprites.TryGetValue(name, out var sprite) ? sprite : null;
    }

    /// <summary>The largest n from <paramref name="maxIndex"/> down to 0 for which the atlas holds
    /// <paramref name="prefix"/> followed by n; -1 when there is none.</summary>
    public int GetMaxSpriteIndex(string prefix, int maxIndex)
    {
        for (int n = maxIndex; n >= 0; n--)
            if (GetSprite(prefix + n.ToString(CultureInfo.InvariantCulture)) is not null) return n;
        return -1;
    }

    private void BuildTable()
    {
        foreach (var sprite in arrSprites!)
        {
            if (sprite is null)
            {
                DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "have empty iamge {0}", atlasName));
                continue;
            }
            if (!_dicSprites.TryAdd(sprite.Name, sprite)) DebugConsole.LogError("GetSprite same key " + sprite.Name);
        }
        arrSprites = null;
    }
}
