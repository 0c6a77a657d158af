/*
 * Drives the cut-scene manager from Lua: the wrappers are registered on a Lua holder, short
 * scripts play, query and skip a record, and the C# side checks the outcome. A cut-scene advances
 * when the fixture runs frames.
 */
using Client.Cutscene;
using Client.Script;

namespace Client.Tests.Cutscene;

/// <summary>Scripts reach the cut-scene manager through its generated wrapper.</summary>
public sealed class CgScriptTests : IDisposable
{
    private readonly CgFixture f = new();
    private readonly CLuaBase holder = new();

    public CgScriptTests()
    {
        holder.Init(false, false);
        holder.RegisterWrapModule(null, "CgManager");
        holder.RegisterWrapModule(null, "CgState");
    }

    public void Dispose()
    {
        holder.Release();
        f.Dispose();
    }

    [Fact]
    public void A_script_plays_with_or_without_the_skip_button_and_its_callback_runs_at_the_end()
    {
        f.WriteRecord(31, CgFixture.Record(31, 1, 0.05));
        var state = holder.GetLuaState()!;
        state.DoString("""
            ended = 0
            CgManager.instance:Play(31, function() ended = ended + 1 end)
            """, "play");
        Assert.Equal(31, f.Manager.current!.cgId);
        Assert.True(f.SkipButton.Owner.Active);
        // The cap of 10 makes a cut-scene that never ends fail the next assertion instead of
        // hanging the test.
        for (int i = 0; i < 10 && f.Manager.current is not null; i++) f.Frames(1);
        Assert.Equal(1.0, state.GetGlobal("ended"));
        // The second argument may be a callback, which leaves the skip button shown, or false,
        // which hides it.
        state.DoString("CgManager.instance:Play(31, false)", "again");
        Assert.False(f.SkipButton.Owner.Active);
        Assert.Equal(new object?[] { true }, state.DoString("return CgManager.instance.current ~= nil", "t", 1));
        state.DoString("CgManager.instance:Skip()", "skip");
        Assert.Null(f.Manager.current);
    }
}
