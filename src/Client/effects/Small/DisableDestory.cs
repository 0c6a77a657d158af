using Tavra;

namespace Client.Effects;

/// <summary>Destroys its own object when it is disabled (its object or a parent switched off).</summary>
public sealed class DisableDestory : Component
{
    protected override void OnDisabled()
    {
        if (Owner.IsAlive() && !Owner.IsBeingDestroyed) Owner.Destroy();
    }
}
