using Client.Core;
using Client.Script;
using Tavra;

namespace Client.Tests.Script;

public class ScriptHostTests : IDisposable
{
    private readonly ScriptHostFixture _host = new();
    private readonly TestMainWork _mainWork = new();

    public ScriptHostTests()
    {
        ScriptServices.MainWork = _mainWork;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheStartUpStateRunsTheDecipheredStartScriptFromThePackage()
    {
        var startUp = new CLuaBase();
        try
        {
            startUp.Init(false, true);
            CLuaGlobalFunction.RegisterTavra(startUp.GetLuaState()!.L);
            var text = LuaFileUtils.Instance.ReadFileString("vesko_start.lua");
            Assert.NotNull(text);
            startUp.Start(text!, "CGameStart");
            startUp.AsyncCallEvnetDispatch("GAME_START", "", 0);
            Assert.Equal(0, CLuaMessageDispatch.getInstance().Count);

            startUp.Update();

            // Without scene 0 there is no version logic: the script says so and updates nothing.
            Assert.Contains("LUA: vesko_start\tGAME_START\t", _host.LogLines());
            Assert.Contains("LUA: vesko_start\tno version logic in this scene: nothing to update\t", _host.LogLines());
        }
        finally
        {
            startUp.Release();
        }
    }

    [Fact]
    public void TheMainStateStartsInItsFixedOrderAndTakesTheBatches()
    {
        var work = new SceneObject("CMainwork");
        work.KeepAcrossSceneLoads();
        var main = work.Add<CLuaMain>();
        main.InitData();
        _mainWork.MainLua = main;
        var state = main.GetLuaState()!;

        // "Main.lua" and "Main" ran before any start script; the print family came after them.
        Assert.Equal(true, state.GetGlobal("Game.started"));
        Assert.True(main.LoadFinished);
        Assert.Contains("Error: CLuaMain not set StartScript", _host.LogLines());
        Assert.NotNull(state.GetFunction("print_error"));
        Assert.NotNull(state.GetFunction("CTransform.setPos"));
        Assert.NotNull(state.GetFunction("AddComponentByName"));

        main.StartLuaMain(LuaFileUtils.Instance.ReadFileString("VeskoMainStart.lua"), "");
        Assert.Equal("CLuaMain", main.ChunkName);
        main.CallExecuteInit();
        Assert.Equal(true, state.GetGlobal("Game.initialised"));

        var bus = CMessageTranslator.getInstance();
        bus.passToMain("MAIN_START", null);
        bus.passToMain("START_SCRIPT_DONE", "vesko_start");
        CLuaMessageDispatch.getInstance().onUpdate();
        Assert.Equal(2.0, state.DoString("return #Game.messages", "t", 1)[0]);
        Assert.Contains("LUA: main\tstart script done\tvesko_start\t", _host.LogLines());

        Scenes.Register(3, "level", _ => { });
        Scenes.Load(3);
        FrameDriver.Step();
        Assert.Equal(3.0, state.GetGlobal("Game.level"));

        main.Release();
        Assert.Null(main.GetLuaState());
        Assert.True(state.IsClosed);
    }

    [Fact]
    public void StartLuaMainBeforeLoadingFinishedRunsTheScriptWhenItDoes()
    {
        var work = new SceneObject("CMainwork", active: false);
        var main = work.Add<CLuaMain>();
        main.InitData();
        main.StartLuaMain("early = true", "Early");
        Assert.Null(main.GetLuaState());
        work.Active = true;
        Assert.Equal(true, main.GetLuaState()!.GetGlobal("early"));
        Assert.DoesNotContain("Error: CLuaMain not set StartScript", _host.LogLines());
        main.Release();
    }

    [Fact]
    public void AMissingStartScriptIsLoggedAndAsksForAReinstall()
    {
        var update = new RecordingUpdateService();
        ScriptServices.UpdateService = update;
        Assert.Null(LuaFileUtils.Instance.ReadFileString("NoSuchScript.lua"));
        Assert.Equal(1, update.Reinstalls);
        var lines = _host.LogLines();
        Assert.Contains(lines, l => l.StartsWith("Error: name2 = NoSuchScript.lua path=", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Error: require Lua File  name NoSuchScript.lua not exist!!!", StringComparison.Ordinal));
        Assert.Contains("require Lua File  not exist!!!", lines);

        // A module that require cannot find is the loader's to report: no log, no reinstall.
        Assert.Null(LuaFileUtils.Instance.ReadFile("NoSuchModule"));
        Assert.Equal(1, update.Reinstalls);
    }

    private sealed class RecordingUpdateService : IUpdateService
    {
        public int Reinstalls;
        public void SetReinstall() => Reinstalls++;
        public IBaseLua? luaMgr { set { } }
    }
}
