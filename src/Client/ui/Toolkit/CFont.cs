using Tavra;

namespace Client.UI;

/// <summary>Keeps the fonts of its list referenced by the template that carries it; on a toolkit atlas's
/// object it is the atlas's font list (the fonts that travel in the atlas's bundle). No behaviour.</summary>
public sealed class CFont : Component
{
    public List<Font> LstFont = new();
}
