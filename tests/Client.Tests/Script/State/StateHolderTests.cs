using Client.Core;
using Client.Script;
using Client.Tests.Core;
using Tavra;

namespace Client.Tests.Script;

public class StateHolderTests : IDisposable
{
    private readonly CoreFixture _fixture = new();
    private readonly CLuaBase _holder = new();

    public StateHolderTests()
    {
        _holder.Init(false, true);
    }

    public void Dispose()
    {
        _holder.Release();
        ScriptServices.Reset();
        _fixture.Dispose();
    }

    private object? Global(string name) => _holder.GetLuaState()!.GetGlobal(name);

    [Fact]
    public void AQueuedEventArrivesOnlyAtTheOwnersNextUpdate()
    {
        _holder.Start("seen = {} function Execute_eventDispatch(e, p, t) seen[#seen + 1] = e .. ':' .. tostring(p) .. ':' .. t end", "CGameStart");
        _holder.AsyncCallEvnetDispatch("GAME_START", "", 0);
        var worker = new Thread(() => _holder.AsyncCallEvnetDispatch("FROM_WORKER", 7.0, 2));
        worker.Start();
        worker.Join();
        Assert.Equal(0.0, _holder.GetLuaState()!.DoString("return #seen", "t", 1)[0]);

        _holder.Update();
        Assert.Equal(new object?[] { "GAME_START::0", "FROM_WORKER:7:2" },
            _holder.GetLuaState()!.DoString("return seen[1], seen[2]", "t", 2));
        Assert.Equal("CGameStart", _holder.ChunkName);
    }

    [Fact]
    public void StartWithAnEmptyChunkNameKeepsThePreviousOneAndRunsUnderLuaState()
    {
        _holder.Start("where = debug.getinfo(1, 'S').source", "First");
        _holder.Start("where = debug.getinfo(1, 'S').source", "");
        Assert.Equal("First", _holder.ChunkName);
        Assert.Equal("LuaState", Global("where"));
    }

    [Fact]
    public void AMissingFunctionIsLookedUpAgainUntilItExistsAndIsThenCached()
    {
        _holder.SyncCallLua("later", "a", null, 0, true);
        _holder.SyncCallLua("later", "a", null, 0, true);
        Assert.False(_holder.IsCached("later"));

        _holder.Start("calls = 0 function later() calls = calls + 1 end", "");
        _holder.SyncCallLua("later", "a", null, 0, true);
        Assert.True(_holder.IsCached("later"));
        // The cache keeps the function it found, even when the global is replaced.
        _holder.Start("function later() calls = calls + 100 end", "");
        _holder.SyncCallLua("later", "a", null, 0, true);
        Assert.Equal(2.0, Global("calls"));

        _holder.DelCallFunc("later");
        _holder.SyncCallLua("later", "a", null, 0, false);
        Assert.Equal(102.0, Global("calls"));
        Assert.False(_holder.IsCached("later"));
    }

    [Fact]
    public void RegisterWrapModuleAddsTheWrapSuffixWhenMissing()
    {
        _holder.RegisterWrapModule(null, "MsgNode");
        Assert.Equal("m", _holder.GetLuaState()!.DoString("return MsgNode.New('m', 1).id", "t", 1)[0]);
        _holder.RegisterWrapModule("net", "MsgNodeWrap");
        Assert.Equal(2.0, _holder.GetLuaState()!.DoString("return net.MsgNode.New('x', 2).msg", "t", 1)[0]);
        Assert.ThrowsAny<Exception>(() => _holder.RegisterWrapModule(null, "NoSuchThing"));
    }

    [Fact]
    public void AReleasedHolderDoesNothing()
    {
        _holder.Release();
        _holder.SyncCallLua("x", "", null, 0, true);
        _holder.AsyncCallEvnetDispatch("x", null, 0);
        _holder.Update();
        Assert.Null(_holder.GetLuaState());
    }
}
