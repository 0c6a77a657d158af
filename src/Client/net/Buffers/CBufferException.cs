namespace Client.Net;

/// <summary>
/// A refused buffer operation: a short or malformed read, a write on a read-only view, a missing buffer.
/// The message is the exact text scripts see, so it carries no decoration.
/// </summary>
public sealed class CBufferException : InvalidOperationException
{
    public const string EXCEED_DATA_LENGTH = "exceed data length";

    public CBufferException(string message) : base(message) { }
}
