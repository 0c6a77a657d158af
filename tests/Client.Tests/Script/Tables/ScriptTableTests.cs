/*
 * Calls the script tables CTransform, CLTimer and TableData and the function AddComponentByName
 * from Lua chunks, and checks what they do to real scene objects, timers and collections. The
 * constructor starts a holder with the engine libraries on, then registers CTransform and
 * AddComponentByName into its state. The tests go through Run, which sets the named globals and
 * hands back whatever the chunk returns. The timer object is shared through CTimer.getInstance, so
 * Dispose releases it as well, before the holder and the fixture.
 */
using Client.Core;
using Client.Script;
using Client.Tests.Core;
using Tavra;
using Vesko;

namespace Client.Tests.Script;

public class ScriptTableTests : IDisposable
{
    private readonly CoreFixture _fixture = new(withPackage: false);
    private readonly CLuaBase _holder = new();
    private readonly LuaState _state;

    public ScriptTableTests()
    {
        _holder.Init(false, true);
        // Init has to come first, since the registrations below write into the state it leaves in
        // the holder.
        _state = _holder.GetLuaState()!;
        CLuaBase.RegisterInto(_state, null, CTransform.Register);
        CLuaGlobalFunction.RegisterAddComponentByName(_state.L);
    }

    public void Dispose()
    {
        // Timers go before the holder, because one may still hold a callback into its Lua state.
        CTimer.getInstance().release();
        _holder.Release();
        _fixture.Dispose();
    }

    /// <summary>
    /// LUA_MULTRET asks for all results, so the array is as long as the chunk's return list, and
    /// empty when a call gives no value. Globals stay set for later calls in the same test.
    /// </summary>
    private object?[] Run(string chunk, params (string Name, object? Value)[] globals)
    {
        foreach (var (name, value) in globals) _state.SetGlobal(name, value);
        return _state.DoString(chunk, "t", LuaNative.LUA_MULTRET);
    }

    [Fact]
    public void PlacementRoundTripsThroughVectorTables()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new Vector3(10, 0, 0);
        // setPos works in world space and setlPos relative to the parent. A z missing from the
        // table counts as 0, coordinates may also come as three numbers, and a scale that is not a
        // table becomes 0 without an error.
        var r = Run("""
            CTransform.setPos(child, { x = 1, y = 2 })
            local p = CTransform.getPos(child)
            CTransform.setlPos(child, 4, 5, 6)
            local l = CTransform.getlPos(child)
            CTransform.setlEul(child, { y = 90 })
            CTransform.setScale(child, "nonsense")
            local s = CTransform.getScale(child)
            return p.x, p.y, p.z, l.x, l.z, CTransform.getlEul(child).y, s.x
            """, ("child", child));
        Assert.Equal(new object?[] { 1.0, 2.0, 0.0, 4.0, 6.0 }, r.Take(5).Select(v => Math.Round((double)v!, 4)).Cast<object?>().ToArray());
        Assert.Equal(90.0, Math.Round((double)r[5]!, 3));
        Assert.Equal(0.0, r[6]);
        // The local (4, 5, 6) plus the parent's (10, 0, 0).
        Assert.Equal(new Vector3(14, 5, 6), child.Transform.Position);
    }

    [Fact]
    public void ParentChildActivityAndLayer()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // -5 puts a on layer 5 and leaves its child b alone; -1 leaves b on 0 and does not mean
        // layer 1. setActive without a flag switches the object off.
        Run("""
            CTransform.setParent(a, root)
            CTransform.setParent(b, a)
            CTransform.setLayer(b, -1)
            CTransform.setLayer(a, -5)
            CTransform.setActive(b)
            """, ("root", root), ("a", a), ("b", b));
        Assert.Same(root.Transform, a.Transform.Parent);
        Assert.Equal(5, a.Layer);
        Assert.Equal(0, b.Layer);
        Assert.False(b.Active);
        // The path is walked down from root's own children, so 'a/b' ends at b.
        var found = Run("return CTransform.getChild(root, 'a/b'), CTransform.getChild(root, ''), CTransform.getGameObject(a)", ("root", root));
        Assert.Same(b.Transform, found[0]);
        Assert.Same(a, found[^1]);
        Run("CTransform.setParent(a, nil)", ("a", a));
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void ADestroyedObjectLogsTwoErrorsAndGivesNothing()
    {
        var gone = new SceneObject("gone");
        // Set while the object is alive, so that the script is left holding a reference to a
        // destroyed one.
        _state.SetGlobal("gone", gone);
        gone.DestroyNow();
        DebugConsole.IsActive = true;
        // No value at all comes back, not even a nil, which is why the array is empty.
        Assert.Empty(Run("return CTransform.getPos(gone)"));
        var lines = CoreFixture.TakeFileLines();
        Assert.Equal(2, lines.Count(l => l.StartsWith("Error: ", StringComparison.Ordinal)));
        Assert.StartsWith("Error: Transform Object is null : ref -> ", lines[0]);
        // A number in place of an object gives no value either, and raises no script error.
        Assert.Empty(Run("return CTransform.getPos(42)"));
    }

    [Fact]
    public void TimerIdsCountAndTheCallbackRunsOnTheMainThread()
    {
        _fixture.Clock.Advance(1);
        // The first timer has an interval of 0.5 and a limit of 2. The second is made without
        // arguments and still takes an id.
        var r = Run("""
            fired = 0
            local a = CLTimer.addTimer(0.5, function() fired = fired + 1 end, true, 2)
            local b = CLTimer.addTimer()
            CLTimer.removeTimer(b)
            return a, b, CLTimer.getInstance() == CLTimer
            """);
        Assert.Equal((double)r[0]! + 1, r[1]);
        Assert.Equal(true, r[2]);
        // Four steps of 0.5 seconds leave room for four firings, but the limit stops the timer at
        // two. The callback runs inside onUpdate, on this thread.
        for (int i = 0; i < 4; i++)
        {
            _fixture.Clock.Advance(0.5);
            CTimer.getInstance().onUpdate();
        }
        Assert.Equal(2.0, _state.GetGlobal("fired"));
    }

    [Fact]
    public void OneTimeArrayStartsAtKeyZero()
    {
        // 86400 seconds are one day, so this is 2 January 1970: year, month and day at keys 0 to
        // 2, and at 6 the weekday, a Friday, as 5. Key 7 is past the end.
        var r = Run("local t = CLTimer.getOneTimeArray('ignored', '86400') return t[0], t[1], t[2], t[6], t[7]");
        Assert.Equal(new object?[] { 1970.0, 1.0, 2.0, 5.0, null }, r);
    }

    [Fact]
    public void TableDataReadsMapsByKeyTextAndCountsCollections()
    {
        // The number 1 and the text "1" read the same as text. The lookup takes the entry put in
        // first, so '1' finds "int one", and both 5 and '5' find 2.5.
        var map = new OrderedDictionary<object, object> { [1] = "int one", ["1"] = "text one", [5] = 2.5 };
        var r = Run("return TableData.GetKeyValue(m, 5), TableData.GetKeyValue(m, '5'), TableData.GetKeyValue(m, '1'), TableData.GetKeyValue(m, 9), TableData.GetCount(m), TableData.GetCount(l)",
            ("m", new System.Collections.Generic.Dictionary<object, object>(map)), ("l", new List<int>()));
        Assert.Equal(new object?[] { 2.5, 2.5, "int one", null, 3.0, 0.0 }, r);
        DebugConsole.IsActive = true;
        // nil counts as 0 and leaves one line in the log instead of raising an error.
        Assert.Equal(new object?[] { 0.0 }, Run("return TableData.GetCount(nil)"));
        Assert.Single(CoreFixture.TakeFileLines(), l => l.StartsWith("Error: GetCount Exciption: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AddComponentByNameTakesShortFullAndAssemblyNames()
    {
        var obj = new SceneObject("host");
        // The last three calls must give nil: an unknown type, a missing name and one argument too
        // many.
        var r = Run("""
            return AddComponentByName(obj, 'SampleDestory'),
                   AddComponentByName(obj, 'Client.Core.CTimeScale'),
                   AddComponentByName(obj, 'Client.Script.LuaLooper', 'Client'),
                   AddComponentByName(obj, 'NoSuchType'),
                   AddComponentByName(obj),
                   AddComponentByName(obj, 'SampleDestory', 'Client', 'extra')
            """, ("obj", obj));
        Assert.IsType<SampleDestory>(r[0]);
        Assert.IsType<CTimeScale>(r[1]);
        Assert.IsType<LuaLooper>(r[2]);
        Assert.All(r.Skip(3), Assert.Null);
        // A first argument that is not a scene object raises a script error, where a wrong name
        // only gives nil.
        Assert.Throws<LuaScriptException>(() => Run("AddComponentByName(1, 'SampleDestory')"));
    }
}
