namespace Tavra;

/// <summary>Raw random bits for <see cref="EngineRandom"/>; tests inject a fixed sequence.</summary>
public interface IRandomSource
{
    /// <summary>A uniformly distributed 32-bit value.</summary>
    uint NextUInt();
}
