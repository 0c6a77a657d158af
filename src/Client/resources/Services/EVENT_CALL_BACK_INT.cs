namespace Client.Resources;

/// <summary>Completion of a single-asset load: the asset (null when it failed) and the caller's value.</summary>
public delegate void EVENT_CALL_BACK_INT(object? obj, int param);
