namespace Tavra;

/// <summary>How a depth or stencil test compares the draw's value with the buffer's.</summary>
public enum CompareFunction
{
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}
