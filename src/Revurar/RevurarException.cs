namespace Revurar;

/// <summary>A failure with the result code the binding returns for it.</summary>
internal sealed class RevurarException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
