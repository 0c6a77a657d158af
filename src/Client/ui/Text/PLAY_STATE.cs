namespace Client.UI;

/// <summary>The states of a number roll: before it starts, waiting out its delay, rolling, holding the final values.</summary>
public enum PLAY_STATE
{
    NOT_START = 0,
    START = 1,
    PLAY = 2,
    FINISH = 3,
}
