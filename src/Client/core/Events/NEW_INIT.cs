namespace Client.Core;

/// <summary>Initialisation callback of the singleton holders, given the new instance.</summary>
public delegate void NEW_INIT(object instance);
