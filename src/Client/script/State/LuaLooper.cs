using Tavra;
using Vesko;

namespace Client.Script;

/// <summary>The per-frame looper of a script client: runs the work other threads posted to the
/// state, and releases references they let go, on the main thread.</summary>
public sealed class LuaLooper : Component
{
    public LuaState? luaState;

    protected override void OnFrame()
    {
        if (luaState is { IsClosed: false } state) state.RunPosted();
    }
}
