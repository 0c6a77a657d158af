using Tavra;

namespace Client.Effects;

/// <summary>One queued create: the effect's name, its place and rotation under the manager.</summary>
public struct EfxListNode
{
    public string name;
    public string text;
    public Vector3 pos;
    public Vector3 euler;
    public float size;
}
