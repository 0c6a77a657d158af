using Tavra;

namespace Client.Core;

/// <summary>What the action-position helper needs of an avatar: where its character stands and how wide it is.</summary>
public interface IActionAvatar
{
    /// <summary>World position of the avatar's character object.</summary>
    Vector3 CharacterPosition { get; }

    /// <summary>Radius of the avatar's collision capsule on the ground plane, in world units.</summary>
    float BoundRadius { get; }
}
