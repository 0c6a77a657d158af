namespace Tavra;

/// <summary>
/// Where a draw goes in its camera's order (the queue comes from its material): render queue, then
/// <see cref="SortingOrder"/> (a renderer's, a canvas's sorting order or a panel's depth), then
/// <see cref="Depth"/> (a widget's depth within it), then, for <see cref="ByDistance"/> draws in the
/// transparent queues, farthest first, then <see cref="TreeOrder"/>, then the order of submission.
/// </summary>
public readonly record struct DrawOrder(int SortingOrder, int Depth = 0, int TreeOrder = 0, bool ByDistance = false);
