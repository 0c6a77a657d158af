namespace Tavra;

/// <summary>The frame callbacks a component type may override; the frame loop ticks only those it has.</summary>
[Flags]
internal enum Callback
{
    None = 0,
    Awake = 1 << 0,
    Enabled = 1 << 1,
    Start = 1 << 2,
    FixedStep = 1 << 3,
    Frame = 1 << 4,
    LateFrame = 1 << 5,
    Draw = 1 << 6,
    GuiPass = 1 << 7,
    Disabled = 1 << 8,
    Destroyed = 1 << 9,
    AppPause = 1 << 10,
    AppQuit = 1 << 11,
}
