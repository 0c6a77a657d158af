namespace Tavra;

/// <summary>How a draw's colour mixes with what is already there.</summary>
public enum BlendMode
{
    /// <summary>Replaces it (opaque).</summary>
    Off,

    /// <summary>Source alpha over the destination: src * a + dst * (1 - a).</summary>
    Alpha,

    /// <summary>Colours already multiplied by alpha: src + dst * (1 - a).</summary>
    Premultiplied,

    /// <summary>Adds light: src * a + dst.</summary>
    Additive,
}
