using System.Globalization;
using Client.Core;
using Client.Net;
using Tavra;

namespace Client.Platform;

/// <summary>
/// The bridge to the platform's activity: calls its methods by name with none, one or two arguments,
/// at once (<see cref="staticCall"/>) or queued for the next frame from any thread
/// (<see cref="pushCallStack"/>), and runs callbacks that other threads post for the main thread
/// (<see cref="AddDelegateCall"/>). Every <see cref="_updateTime"/> seconds it asks the activity for
/// system information. It sits on a persistent object of the start scene.
/// </summary>
public sealed class SDKEnter : Component
{
    /// <summary>A deferred activity call.</summary>
    public readonly record struct CallStackMsg(string func, object? arg0, object? arg1);

    private static SDKEnter? g_instance;
    private static readonly object CallStackLock = new();
    private static List<CallStackMsg> lst_callStack = new();

    /// <summary>The activity the bridge calls; the desktop's own by default.</summary>
    public static IPlatformActivity? Activity { get; set; } = new DesktopActivity();

    /// <summary>Period of the system-information poll in seconds.</summary>
    public float _updateTime = 1f;

    private float _nowTime;
    private readonly object _delegateLock = new();
    private List<EVENT_VOID> mListDelegateCall = new();

    // Lists swapped in for the drain, so the queues are never run under their lock.
    private List<CallStackMsg> _callsRunning = new();
    private List<EVENT_VOID> _delegatesRunning = new();

    /// <summary>The bridge, or null when there is none (or it was released).</summary>
    public static SDKEnter? getInstance() => g_instance.IsAlive() ? g_instance : null;

    /// <summary>Puts the bridge on its own child of the given persistent object.</summary>
    public static SDKEnter PlaceUnder(SceneObject parent)
    {
        var holder = new SceneObject(nameof(SDKEnter));
        holder.Transform.SetParent(parent.Transform, false);
        return holder.Add<SDKEnter>();
    }

    protected override void Awake() => g_instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    protected override void OnAppQuit()
    {
        if (CSingleton<CheckPointMgr>.HasInstance) CheckPointMgr.getInstance().release();
    }

    /// <summary>Calls the activity method now, on the calling thread, with the arguments that are
    /// present. False (and a warning) when the method does not exist or fails.</summary>
    public static bool staticCall(string funName, object? arg0, object? arg1)
    {
        try
        {
            var arguments = new List<string>(2);
            if (arg0 != null) arguments.Add(Text(arg0));
            if (arg1 != null) arguments.Add(Text(arg1));
            var activity = Activity ?? throw new InvalidOperationException("current Activity not found");
            if (!activity.HasMethod(funName, arguments.Count)) throw new MissingMethodException("method not found");
            activity.Call(funName, arguments);
            return true;
        }
        catch (Exception e)
        {
            DebugConsole.LogWarn("None SDK Interface:" + e.Message + " funName = " + funName, 3);
            return false;
        }
    }

    public bool call(string funName, object? arg0, object? arg1) => staticCall(funName, arg0, arg1);

    public static bool tryCall(string funName) => staticCall(funName, null, null);

    /// <summary>Queues an activity call for the bridge's next frame; any thread.</summary>
    public static void pushCallStack(string funName, object? arg0, object? arg1)
    {
        lock (CallStackLock) lst_callStack.Add(new CallStackMsg(funName, arg0, arg1));
    }

    /// <summary>Queues a callback for the bridge's next frame, on the main thread; any thread.</summary>
    public void AddDelegateCall(EVENT_VOID? event_call)
    {
        if (event_call == null) return;
        lock (_delegateLock) mListDelegateCall.Add(event_call);
    }

    public void Log(string str) => DebugConsole.Log("APP SDK : " + str + "\n", 1);

    /// <summary>Drops the queued activity calls and forgets the bridge.</summary>
    public void relese()
    {
        lock (CallStackLock) lst_callStack.Clear();
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    protected override void OnFrame()
    {
        _nowTime += Time.Delta;
        if (_nowTime >= _updateTime)
        {
            _nowTime = 0;
            staticCall("onGetSystemInfo", null, null);
        }
        RunQueuedCalls();
        RunQueuedCallbacks();
    }

    // Entries added while a pass runs (also by the entries themselves) wait for the next frame.
    private void RunQueuedCalls()
    {
        lock (CallStackLock)
        {
            if (lst_callStack.Count == 0) return;
            (lst_callStack, _callsRunning) = (_callsRunning, lst_callStack);
        }
        try
        {
            foreach (var message in _callsRunning) call(message.func, message.arg0, message.arg1);
        }
        finally
        {
            _callsRunning.Clear();
        }
    }

    private void RunQueuedCallbacks()
    {
        lock (_delegateLock)
        {
            if (mListDelegateCall.Count == 0) return;
            (mListDelegateCall, _delegatesRunning) = (_delegatesRunning, mListDelegateCall);
        }
        try
        {
            foreach (var callback in _delegatesRunning)
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    DebugConsole.LogError("SDKEnter callback failed: " + e, 2);
                }
            }
        }
        finally
        {
            _delegatesRunning.Clear();
        }
    }

    private static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
