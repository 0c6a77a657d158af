namespace Client.Resources;

/// <summary>What a stand-by avatar asks of the avatar component it carries: find its model, which
/// records the model's scale and position. The avatar component implements it.</summary>
public interface IAvatarModelFinder
{
    /// <summary>Records the built-in model child's placement; false when the avatar has none.</summary>
    bool findModelSelf();
}
