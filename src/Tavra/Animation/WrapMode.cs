namespace Tavra;

/// <summary>
/// What a clip does at its end, valued as stored with clips: <see cref="Default"/> and <see cref="Once"/>
/// stop there, <see cref="Loop"/> starts again, <see cref="PingPong"/> turns back, <see cref="ClampForever"/>
/// holds the last pose and keeps playing. A state's <see cref="Default"/> takes its clip's mode.
/// </summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
