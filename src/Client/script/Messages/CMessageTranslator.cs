/*
 * Forwards each call to one of two dispatchers held in static fields, which the create methods
 * install and release clears. The instance itself holds no state, so the static and instance
 * methods reach the same dispatchers.
 */
namespace Client.Script;

/// <summary>
/// The one facade through which framework code and scripts post messages to the Lua states and
/// events to the UI. Each operation does nothing while its dispatcher is not installed.
/// </summary>
public sealed class CMessageTranslator
{
    private static readonly object _lock = new();
    private static CMessageTranslator? g_instance;
    /// <summary>
    /// Volatile lets other threads see an install or release promptly. Each forwarding call reads
    /// the field once, so a concurrent release cannot turn it null between the check and the call.
    /// </summary>
    private static volatile IMsgTranslator? luaMsgDispatch;
    private static volatile IUIEventTranslator? uiEventDispatch;

    public static CMessageTranslator getInstance()
    {
        var instance = g_instance;
        if (instance != null) return instance;
        // The ??= checks again under the lock, so threads that both saw null still share one
        // instance.
        lock (_lock) return g_instance ??= new CMessageTranslator();
    }

    public static IMsgTranslator? LuaMsgDispatch => luaMsgDispatch;
    public static IUIEventTranslator? UIEventDispatch => uiEventDispatch;

    /// <summary>
    /// The event type is fixed at 0 here; a caller needing another must go through LuaMsgDispatch.
    /// </summary>
    public void passToNet(string strID, object? param) => luaMsgDispatch?.passToNet(strID, param, 0);

    public void passToMain(string strID, object? param) => luaMsgDispatch?.passToMain(strID, param);

    public void passToMainDirect(string strID, object? param) => luaMsgDispatch?.passToMainDirect(strID, param);

    public static void passToMainEventDirect(string strID, object? param) => luaMsgDispatch?.passToMainDirect(strID, param);

    public void sendUIEvent(string strEventID, object? oParams, string sendType, int eventType) =>
        uiEventDispatch?.sendEvent(strEventID, oParams, sendType, eventType);

    public void updateUIInputByUser(string strViewName, IUpdateControl updateTarget, object? objValue) =>
        uiEventDispatch?.updateUIInputByUser(strViewName, updateTarget, objValue);

    /// <summary>
    /// Replaces the current dispatcher; null uninstalls it.
    /// </summary>
    public void createLuaMsgDispatcher(IMsgTranslator? translator) => luaMsgDispatch = translator;

    public void createUIEventDispatcher(IUIEventTranslator? translator) => uiEventDispatch = translator;

    /// <summary>
    /// A reference kept from before still works afterwards, but its calls do nothing until
    /// dispatchers are installed again.
    /// </summary>
    public static void release()
    {
        uiEventDispatch = null;
        luaMsgDispatch = null;
        lock (_lock) g_instance = null;
    }
}
