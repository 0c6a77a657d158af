namespace Client.Core;

/// <summary>A callback that makes an object of another.</summary>
public delegate object? EVENT_ELEMENT_RETURN(object? element);
