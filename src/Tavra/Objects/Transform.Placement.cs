namespace Tavra;

public partial class Transform
{
    private readonly record struct WorldPlacement(bool Captured);

    // The spatial values arrive with the maths types; until then placement is a no-op.
    private WorldPlacement CaptureWorld() => new(true);

    private void RestoreWorld(WorldPlacement placement) { _ = placement; }

    private protected virtual void CopyPlacement(Transform from) { _ = from; }

    private protected virtual void PlacementChanged() { }
}
