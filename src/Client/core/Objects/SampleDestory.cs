using System.Collections;
using Tavra;

namespace Client.Core;

/// <summary>Removes its own object, children included, <see cref="duration"/> seconds of game time after its first frame.</summary>
public sealed class SampleDestory : Component
{
    public float duration = 5f;

    protected override void Start() => StartRoutine(RemoveLater());

    private IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(duration);
        Owner.DestroyNow();
    }
}
