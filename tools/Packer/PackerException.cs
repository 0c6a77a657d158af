namespace Packer;

/// <summary>A refused input, reported to the user as it stands.</summary>
public sealed class PackerException(string message) : Exception(message);
