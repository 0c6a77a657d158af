using Tavra;

namespace Client.Tests.Cutscene;

/// <summary>Counts how often its object is switched on.</summary>
internal sealed class EnableCounter : Component
{
    public int Count;

    protected override void OnEnabled() => Count++;
}
