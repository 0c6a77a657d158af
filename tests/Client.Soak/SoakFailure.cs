namespace Client.Soak;

/// <summary>A step of the road that did not come, or a counter that did not return to its baseline.</summary>
public sealed class SoakFailure(string message) : Exception(message);
