namespace Client.UI;

/// <summary>What one message-box button does: its label, where its event goes ("net", "main", an
/// engine object's name, or empty for nowhere) and an optional callback.</summary>
public readonly record struct BtnInfo(Action? callback, string receiver, string msg, string eventID);
