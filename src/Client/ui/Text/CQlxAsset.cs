using Tavra;

namespace Client.UI;

/// <summary>Keeps the distance-field text assets of its list referenced by the template that carries it; no behaviour.</summary>
public sealed class CQlxAsset : Component
{
    public List<EngineObject> LstQlxAssets = new();
}
