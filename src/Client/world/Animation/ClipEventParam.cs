namespace Client.World;

/// <summary>What a fired clip event sends to the main script: its type, its parameter text and the
/// entity (the avatar) its player was given.</summary>
public sealed class ClipEventParam
{
    public string eventType = "";
    public string param = "";
    public object? entity;
}
