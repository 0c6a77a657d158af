namespace Client.World;

/// <summary>How a clip node's clip starts: at once, or cross-faded in over the node's fade time. Any
/// other value plays the clip plainly.</summary>
public enum CrossMode
{
    DIRECT = 0,
    CROSSFABE = 1,
}
