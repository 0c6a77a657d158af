namespace Tavra;

/// <summary>One finger on the screen. Positions are in pixels with the origin at the lower left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Delta, TouchPhase Phase);
