namespace Client.World;

/// <summary>One jump in flight: whose, on which point and leg, how far into the leg, and its actions.</summary>
public sealed class avaJumpInfo
{
    public string ava_id = "";
    public float passJumpTime;
    public int currentJumpPointIdx;
    public JumpPointLine? currentLine;
    public CSceneJumpPoint? currentJumpPoint;
    public CAvatar? ava;
    public bool lookAt;
    public int jp_id;
    public string[] actions = [];
    /// <summary>Set once the jump is done (landed or skipped): the step passes it by until it leaves the map.</summary>
    public bool done;
}
