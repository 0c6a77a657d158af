namespace Tavra;

/// <summary>When a clip-list player poses its model.</summary>
public enum ClipCulling
{
    /// <summary>Every frame, seen or not.</summary>
    AlwaysAnimate,

    /// <summary>Only while one of its renderers is in a camera's view; time runs on meanwhile.</summary>
    BasedOnRenderers,
}
