namespace Client.Effects;

/// <summary>A name UI effect assets carry; its start and steps do nothing.</summary>
public sealed class Efx_UITweenPlayer : BaseEffect
{
}
