namespace Tavra;

/// <summary>The phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Outside a frame.</summary>
    Idle,
    /// <summary>Times are taken, other threads' log messages handed over, first-frame starts run.</summary>
    Begin,
    FixedStep,
    Frame,
    /// <summary>Delayed calls that are due, then routines whose waits are over.</summary>
    Routines,
    LateFrame,
    Draw,
    GuiPass,
    /// <summary>End-of-frame waits, deferred destroys, queued scene loads and unloads.</summary>
    EndOfFrame,
}
