namespace Client.Resources;

/// <summary>Completion of a counted or pooled get: the asset or copy (null when it failed) and the caller's two values.</summary>
public delegate void EVENT_ASSET_LOAD_CALL_BACK(object? obj, int param1, object? param2);
