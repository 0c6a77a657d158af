namespace Tavra.Canvas;

/// <summary>A run of characters marked as a link, with the identifier the markup gave it.</summary>
public sealed record TextLink(string Id, int FirstCharacter, int LastCharacter);
