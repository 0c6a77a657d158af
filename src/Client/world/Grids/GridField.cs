using Tavra;

namespace Client.World;

/// <summary>One named grid of a battle field: the grid's transform and its node transforms (entries may be empty).</summary>
[TemplateData]
public sealed class GridField
{
    public Transform? grid;
    public Transform?[] gridNodes = [];
}
