namespace Tavra;

/// <summary>One line of an input script: where <see cref="Finger"/> is on <see cref="Frame"/>, in pixels from the top left.</summary>
public readonly record struct InputScriptPoint(int Frame, int Finger, Vector2 Position);
