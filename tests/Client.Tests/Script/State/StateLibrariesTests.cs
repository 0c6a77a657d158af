/*
 * Builds a Lua state in the three ways its owners do and asks each one, through small probe
 * chunks, which library tables are global in it. MakeState does the building and queues in
 * _cleanUp the release of what it made; Dispose runs that queue before the host fixture goes.
 * AllTables and NoneThere split a space-separated list into one chunk per name, so the theory can
 * demand full presence or full absence. The second test drives layers and a camera from a script
 * in the main state and checks the result on the C# objects.
 */
using Client.Core;
using Client.Script;
using Tavra;
using Vesko;

namespace Client.Tests.Script;

/// <summary>
/// What each of the three states sees of the engine, made as its owner makes it: the start-up state
/// (no base script, engine on, then the engine-side functions), the network state (both off, with the
/// monitor's two wrappers) and the main state (both on, on its component).
/// </summary>
public class StateLibrariesTests : IDisposable
{
    private readonly ScriptHostFixture _host = new();
    private readonly List<Action> _cleanUp = [];

    public StateLibrariesTests()
    {
        // xUnit makes a new instance of the class for each test case, so each one puts its own
        // TestMainWork in this static slot.
        ScriptServices.MainWork = new TestMainWork();
    }

    public void Dispose()
    {
        foreach (var clean in _cleanUp) clean();
        _host.Dispose();
    }

    private LuaState MakeState(string kind)
    {
        switch (kind)
        {
            case "start-up":
            {
                var holder = new CLuaBase();
                // Queued before Init, so the holder is released even when Init or a later step
                // throws.
                _cleanUp.Add(holder.Release);
                holder.Init(false, true);
                CLuaGlobalFunction.RegisterTavra(holder.GetLuaState()!.L);
                return holder.GetLuaState()!;
            }
            case "network":
            {
                var holder = new CLuaBase();
                _cleanUp.Add(holder.Release);
                holder.Init(false, false);
                holder.RegisterWrapModule(null, "CNetworkMonitorWrap");
                holder.RegisterWrapModule(null, "CApkVersionWrap");
                return holder.GetLuaState()!;
            }
            default:
            {
                var work = new SceneObject("CMainwork");
                // The object may already be gone when the queue runs, hence the IsAlive check.
                _cleanUp.Add(() => { if (work.IsAlive()) work.DestroyNow(); });
                var main = work.Add<CLuaMain>();
                main.InitData();
                return main.GetLuaState()!;
            }
        }
    }

    /// <summary>
    /// The chunk returns one boolean, and "is true" also turns down nil or any other value.
    /// </summary>
    private static bool AllTables(LuaState state, string names) =>
        names.Split(' ').All(name => state.DoString($"return type({name}) == 'table'", "=probe", 1)[0] is true);

    /// <summary>
    /// Not the opposite of AllTables: when some names exist and others do not, both give false, so
    /// a half-registered module fails whichever way the flag points.
    /// </summary>
    private static bool NoneThere(LuaState state, string names) =>
        names.Split(' ').All(name => state.DoString($"return {name} == nil", "=probe", 1)[0] is true);

    private const string EngineModule = "EngineObject SceneObject Component Transform Camera Time Application Input Key AsyncOperation WebFetch";
    private const string Maths = "Vector2 Vector3 Vector4 Quaternion Color Color32";

    [Theory]
    [InlineData("start-up", false, true)]
    [InlineData("network", false, false)]
    [InlineData("main", true, true)]
    public void EachStateSeesTheEngineOnlyWithItsEngineFlag(string kind, bool openBaseVesko, bool openTavra)
    {
        var state = MakeState(kind);
        Assert.Equal((openBaseVesko, openTavra), (state.OpenBaseVesko, state.OpenTavra));

        bool Sees(LuaState s, string names) => openTavra ? AllTables(s, names) : NoneThere(s, names);
        Assert.True(Sees(state, EngineModule), kind + ": engine module");
        Assert.True(Sees(state, Maths), kind + ": maths");
        Assert.True(Sees(state, "Layers"), kind + ": layers");
        // All three come with the state itself, before any holder registers anything.
        using (var bare = ScriptHost.CreateState(openBaseVesko, openTavra, "bare"))
            Assert.True(Sees(bare, EngineModule + " " + Maths + " Layers"), kind + ": a bare state");
        // The framework's wrappers come from the holders, whatever the flags.
        Assert.True(AllTables(state, "CNetworkMonitor CApkVersion"), kind + ": framework wrappers");
        // Compared with false for the network state, so there it is enough that one of the two
        // names is not a table.
        Assert.Equal(kind != "network", AllTables(state, "SDKEnter CRoot"));
    }

    [Fact]
    public void AScriptPutsAnObjectOnANamedLayerAndDrawsTwoLayersWithACamera()
    {
        var state = MakeState("main");
        // Eight values come back, in the order of the return list. pcall keeps the refused MaskOf
        // call from ending the chunk, and its message is the last value.
        var results = state.DoString("""
            local eye = SceneObject.New("ui camera")
            local camera = AddComponentByName(eye, "Camera")
            camera.CullingMask = Layers.MaskOf("UI", "Cg")
            local panel = SceneObject.New("panel")
            panel.Layer = Layers.IndexOf("UI")
            local caster = SceneObject.New("caster")
            CTransform.setLayer(caster, Layers.IndexOf("Shadow"))
            local ok, message = pcall(Layers.MaskOf, "UI", 5)
            return camera, panel, caster, Layers.NameOf(panel.Layer), Layers.IndexOf("NoSuchLayer"),
                Layers.NameOf(31), Layers.Everything, message
            """, "=layers", 8);
        var camera = Assert.IsType<Camera>(results[0]);
        var panel = Assert.IsType<SceneObject>(results[1]);
        var caster = Assert.IsType<SceneObject>(results[2]);
        _cleanUp.Add(() => { camera.Owner.DestroyNow(); panel.DestroyNow(); caster.DestroyNow(); });

        Assert.Equal(Layers.MaskOf("UI", "Cg"), camera.CullingMask);
        Assert.Equal(Layers.UI, panel.Layer);
        Assert.True(camera.DrawsLayer(panel.Layer));
        Assert.Equal(Layers.Shadow, caster.Layer);
        // The mask holds only UI and Cg, so an object on Shadow stays out of it.
        Assert.False(camera.DrawsLayer(caster.Layer));
        // The range covers results 3 to 6. An unknown layer name gives -1, and Everything is also
        // -1, which is a signed integer with all its bits set. Lua numbers arrive as doubles.
        Assert.Equal(new object?[] { "UI", -1.0, "", -1.0 }, results[3..7]);
        Assert.Contains("Layers.MaskOf: argument 2 must be a layer name", (string)results[7]!);
    }
}
