namespace Tavra;

/// <summary>
/// The base of the animation players: kept in a live list and moved on once a frame on scaled time,
/// after the routines and before the late update (so late-frame followers see this frame's pose).
/// </summary>
[KeepLiveList]
public abstract class PosePlayer : Component
{
    private protected readonly PoseMixer Mixer = new();

    /// <summary>Moves every live player on by <paramref name="dt"/> seconds; an exception in one is logged and the rest go on.</summary>
    internal static void AdvanceAll(float dt)
    {
        var players = LiveComponents<PosePlayer>.List;
        for (int i = 0; i < players.Count; i++)
        {
            try
            {
                players[i].Advance(dt);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Finds the joints again (after the model's objects changed).</summary>
    public void Rebind() => Mixer.Rebind();

    private protected abstract void Advance(float dt);
}
