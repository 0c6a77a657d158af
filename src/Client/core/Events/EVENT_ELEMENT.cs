namespace Client.Core;

/// <summary>A callback with one object argument.</summary>
public delegate void EVENT_ELEMENT(object? element);
