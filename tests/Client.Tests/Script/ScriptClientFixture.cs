using Client.Script;
using Tavra;
using Vesko;

namespace Client.Tests.Script;

/// <summary>
/// A script client as the main work object holds one: on a scene object of its own, over the host the main
/// work flow sets up, under a test main work. <paramref name="beforeClient"/> builds what the client must
/// find when it starts. Disposed: the holder goes (when a test has not already destroyed it), then the host.
/// </summary>
internal sealed class ScriptClientFixture : IDisposable
{
    public ScriptHostFixture Host { get; } = new();
    public SceneObject Holder { get; } = new("ScriptClient");
    public LuaClient Client { get; }
    public LuaState State => Client.State!;

    public ScriptClientFixture(Action? beforeClient = null)
    {
        ScriptServices.MainWork = new TestMainWork();
        beforeClient?.Invoke();
        Client = Holder.Add<LuaClient>();
    }

    public void Dispose()
    {
        if (Holder.IsAlive()) Holder.DestroyNow();
        Host.Dispose();
    }
}
