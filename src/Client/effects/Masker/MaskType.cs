namespace Client.Effects;

/// <summary>What the UI mask's tween drives: the sprite's fill amount or its transparency.</summary>
public enum MaskType
{
    Amount = 0,
    Alpha = 1,
}
