namespace Client.DevTools;

/// <summary>The preview tool as its scene carries it; it adds nothing to the tool.</summary>
public sealed class Tool_AvatarEditor : EditorToolAvatarAction
{
}
