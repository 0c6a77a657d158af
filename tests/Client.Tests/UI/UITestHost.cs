using Client.Core;
using Client.Script;
using Client.UI;
using Client.Update;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

/// <summary>
/// A fresh engine on a virtual clock with an 800x600 screen, the message canvas "CanvasMessage"
/// (an overlay canvas with hit tests), an event system, and recording script-state fakes.
/// </summary>
internal sealed class UITestHost : IDisposable
{
    public VirtualTimeSource Clock { get; } = new(startTick: 100_000);
    public RecordingScripts Scripts { get; } = new();
    public CanvasRoot MessageCanvas { get; }
    private readonly InputFrame input = new();

    public UITestHost()
    {
        Engine.Reset(Clock, new SeededRandomSource(1));
        // The toolkit's statics outlive an engine reset: a UI camera of an earlier test must not answer here.
        Tavra.Widgets.WidgetCamera.ResetState();
        EngineLog.Output = TextWriter.Null;
        Application.SetScreenSize(800, 600);
        CMessageBox.ResetAll();
        CButton.IntLastClickDownTime = 0;
        CWidgetTools.Reset();
        MessageCanvas = new SceneObject(CMessageBox.CanvasName).Add<CanvasRoot>();
        MessageCanvas.Owner.Add<CanvasHitTester>();
        new SceneObject("EventSystem").Add<CanvasEventSystem>();
        CMessageTranslator.getInstance().createLuaMsgDispatcher(Scripts);
        ScriptServices.NetworkMonitor = Scripts;
        ScriptServices.MainWork = Scripts;
    }

    /// <summary>One frame of 0.02 s with the given touches and keys held.</summary>
    public void Frame(Touch[]? touches = null, params Key[] keys)
    {
        input.Touches.Clear();
        if (touches is not null) input.Touches.AddRange(touches);
        input.KeysHeld.Clear();
        foreach (var key in keys) input.KeysHeld.Add(key);
        Input.BeginFrame(input);
        Clock.Advance(0.02);
        FrameDriver.Step();
    }

    /// <summary>One frame of the given length (so 0, 1 or more fixed steps) with the given touches.</summary>
    public void FrameOf(double seconds, params Touch[] touches)
    {
        input.Touches.Clear();
        input.Touches.AddRange(touches);
        input.KeysHeld.Clear();
        Input.BeginFrame(input);
        Clock.Advance(seconds);
        FrameDriver.Step();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>A tap (down, then up a frame later) at a screen point, y up.</summary>
    public void Tap(float x, float y)
    {
        Frame([new Touch(0, new Vector2(x, y), Vector2.Zero, TouchPhase.Began)]);
        Frame([new Touch(0, new Vector2(x, y), Vector2.Zero, TouchPhase.Ended)]);
    }

    public void Dispose()
    {
        CMessageBox.ResetAll();
        CMessageTranslator.release();
        ScriptServices.Reset();
        CoreServices.MessageBox = null;
        UpdateServices.Reset();
        Engine.Reset();
    }
}

/// <summary>Records what reaches the script states, in order.</summary>
internal sealed class RecordingScripts : IMsgTranslator, INetworkMonitor, IMainWork, IBaseLua
{
    public List<string> Calls { get; } = new();
    public List<object?> Params { get; } = new();

    public int msgCount => 0;
    public IBaseLua? MainLua => this;
    public void backToStartView() { }
    public void SyncCallLua(string strFunctionName, string strEvent, object? objParam, int intEventType, bool blAdd)
    {
        Calls.Add("mainSync:" + strFunctionName + ":" + strEvent + ":" + intEventType);
        Params.Add(objParam);
    }
    public void AsyncCallEvnetDispatch(string strEvent, object? objParam, int intEventType) => Calls.Add("mainAsync:" + strEvent);

    public void passToMain(string strID, object? param)
    {
        Calls.Add("main:" + strID);
        MainParams.Add(param);
    }
    /// <summary>The parameters of the queued messages to the main state, in order.</summary>
    public List<object?> MainParams { get; } = new();
    /// <summary>The parameters of the direct messages to the main state, in order.</summary>
    public List<object?> MainDirectParams { get; } = new();
    public void passToMainDirect(string strID, object? param)
    {
        Calls.Add("mainDirect:" + strID);
        MainDirectParams.Add(param);
    }
    /// <summary>The parameters of the messages to the network state, in order.</summary>
    public List<object?> NetParams { get; } = new();
    public void passToNet(string strID, object? param, int eventType)
    {
        Calls.Add("net:" + strID);
        NetParams.Add(param);
    }
    public void passToNetDirect(string strID, object? param) => Calls.Add("netDirect:" + strID);
    public void callLuaFunc(string strEvent, object? param, int eventType)
    {
        Calls.Add("callLuaFunc:" + strEvent + ":" + param + ":" + eventType);
        Params.Add(param);
    }
    public void callEvnetDispatch(string strEvent, object? param) => Calls.Add("dispatch:" + strEvent);
    public void AddDelegateCall(EVENT_VOID? call) { }
    public CLuaBase? LuaNet => null;
}
