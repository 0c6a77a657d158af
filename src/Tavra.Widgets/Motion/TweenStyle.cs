namespace Tavra.Widgets;

/// <summary>What a tween does at the end of its run.</summary>
public enum TweenStyle
{
    /// <summary>Stops at the end.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Runs back, then forth again, for ever.</summary>
    PingPong,
}
