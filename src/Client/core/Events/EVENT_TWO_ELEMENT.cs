namespace Client.Core;

/// <summary>A callback with two object arguments.</summary>
public delegate void EVENT_TWO_ELEMENT(object? first, object? second);
