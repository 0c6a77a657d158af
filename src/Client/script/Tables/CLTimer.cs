/*
 * Puts native functions into one global script table; each reads its arguments from the Lua stack,
 * hands the work to CTimer and returns how many results it pushed. Functions that alter timers or
 * the frame rate go through OnMainThread, except that addTimer called on the main thread uses
 * CTimer directly to get its id. The clock and formatting functions run wholly on the calling
 * thread. Register comes first, on the thread that owns the state, since CLuaCLRCommon.Register
 * checks the owner.
 */
using Client.Core;
using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// The script table "CLTimer": the frame timers and clock values. The timer table belongs to the
/// main thread; called from another thread (the network state), "addTimer" takes its id at once
/// and the changes are posted to the main thread, while the timer's callbacks are posted back to
/// the network thread. Wrong arguments read as defaults; nothing raises.
/// </summary>
public static unsafe class CLTimer
{
    public const string TableName = "CLTimer";

    /// <summary>
    /// Each row pairs a function with its script name. A global table of this name that already
    /// exists keeps its other entries, while equal names are overwritten.
    /// </summary>
    public static void Register(IntPtr L) => CLuaCLRCommon.Register(L, new object[,]
    {
        { new ManagedFunction(&AddTimer), "addTimer" },
        { new ManagedFunction(&RemoveTimer), "removeTimer" },
        { new ManagedFunction(&StopTimer), "stopTimer" },
        { new ManagedFunction(&StartTimer), "startTimer" },
        { new ManagedFunction(&ClearAllTimer), "clearAllTimer" },
        { new ManagedFunction(&SetFrameRate), "setFrameRate" },
        { new ManagedFunction(&GetInstance), "getInstance" },
        { new ManagedFunction(&GetSystemSeconds), "getSystemSeconds" },
        { new ManagedFunction(&GetSystemTimes), "getSystemTimes" },
        { new ManagedFunction(&GetTodayTotalMilliseconds), "getTodayTotalMilliseconds" },
        { new ManagedFunction(&GetDateTimeSeconds), "getDateTimeSeconds" },
        { new ManagedFunction(&GetOneTimeArray), "getOneTimeArray" },
        { new ManagedFunction(&GetDateTimeNow), "getDateTimeNow" },
        { new ManagedFunction(&FormatTime), "formatTime" },
    }, TableName);

    /// <summary>Runs a change of the timer table on the main thread: at once there, else posted
    /// to the main holder's queue (dropped with a warning when there is none).</summary>
    private static void OnMainThread(Action change)
    {
        if (EngineLog.IsMainThread)
        {
            change();
            return;
        }
        if (ScriptServices.MainWork?.MainLua is CLuaMain main) main.AddFunction(_ => change(), null);
        else DebugConsole.LogWarn("CLTimer: no main state to take a timer change from another thread");
    }

    /// <summary>
    /// The cast drops the fraction, so 7.9 names timer 7; a missing or non-number argument gives id
    /// 0.
    /// </summary>
    private static int Id(IntPtr L) => (int)CLuaCLRCommon.get_lua_number(L, 1, 0);

    /// <summary>
    /// With only a duration and a function, as in addTimer(2, f), the timer gets duration 2,
    /// ignoreScale false and times 1. An argument that is not a function leaves the callback null,
    /// and the timer is still added.
    /// </summary>
    private static int AddTimer(IntPtr L)
    {
        float duration = (float)CLuaCLRCommon.get_lua_number(L, 1, 0);
        var callback = CLuaCLRCommon.get_lua_delegate(L, 2);
        bool ignoreScale = CLuaCLRCommon.get_lua_boolean(L, 3, false);
        int times = (int)CLuaCLRCommon.get_lua_number(L, 4, 1);
        if (EngineLog.IsMainThread) return PushNumber(L, CTimer.getInstance().addTimer(duration, callback, ignoreScale, times));
        // The id is reserved here because the script needs its result now, while the posted change
        // may run later; addTimerWithId then files the timer under this same id.
        int id = CTimer.ReserveId();
        var monitor = ScriptServices.NetworkMonitor;
        // The script function belongs to the calling state, so the timer gets a wrapper that only
        // queues the call on the monitor seen at this moment. Without a monitor the wrapper does
        // nothing; a null callback stays null.
        EVENT_ELEMENT? posted = callback == null ? null
            : element => monitor?.AddDelegateCall(() => callback(element));
        OnMainThread(() => CTimer.getInstance().addTimerWithId(id, duration, posted, ignoreScale, times));
        return PushNumber(L, id);
    }

    // Removing, stopping and starting differ only in what they do to the timer with the id.
    private static int ChangeTimer(IntPtr L, Action<int> change)
    {
        // Read before the change is handed on: a posted change can run after this call has
        // returned, when the Lua stack no longer holds its arguments.
        int id = Id(L);
        OnMainThread(() => change(id));
        return 0;
    }

    private static int RemoveTimer(IntPtr L) => ChangeTimer(L, static id => CTimer.getInstance().removeTimer(id));

    private static int StopTimer(IntPtr L) => ChangeTimer(L, static id => CTimer.getInstance().stopTimer(id));

    private static int StartTimer(IntPtr L) => ChangeTimer(L, static id => CTimer.getInstance().startTimer(id));

    private static int ClearAllTimer(IntPtr L)
    {
        OnMainThread(() => CTimer.getInstance().clearAllTimer());
        return 0;
    }

    private static int SetFrameRate(IntPtr L)
    {
        int rate = (int)CLuaCLRCommon.get_lua_number(L, 1, 0);
        OnMainThread(() => CTimer.setFrameRate(rate));
        return 0;
    }

    /// <summary>
    /// Returns the global table itself, so scripts can write CLTimer.getInstance().addTimer(...).
    /// It is looked up at each call, so a replaced global is what comes back.
    /// </summary>
    private static int GetInstance(IntPtr L)
    {
        LuaStrings.Push(L, TableName);
        lua_rawget(L, LUA_GLOBALSINDEX);
        return 1;
    }

    private static int PushNumber(IntPtr L, double value)
    {
        lua_pushnumber(L, value);
        return 1;
    }

    private static int GetSystemSeconds(IntPtr L) => PushNumber(L, CTimer.getSystemSeconds);

    private static int GetSystemTimes(IntPtr L) => PushNumber(L, CTimer.getSystemTimes);

    private static int GetTodayTotalMilliseconds(IntPtr L) => PushNumber(L, CTimer.getTodayTotalMilliseconds);

    private static int GetDateTimeSeconds(IntPtr L) => PushNumber(L, CTimer.getDateTimeSeconds);

    /// <summary>The local date fields of a Unix time text (the last argument), from key 0.</summary>
    private static int GetOneTimeArray(IntPtr L)
    {
        // Taking the last argument lets both CLTimer.getOneTimeArray(t) and
        // CLTimer:getOneTimeArray(t) work, as the colon form puts the table first.
        int last = lua_gettop(L);
        string text = lua_type(L, last) switch
        {
            LUA_TSTRING => LuaStrings.ReadString(L, last),
            LUA_TNUMBER => ObjectTranslator.NumberText(lua_tonumber(L, last)),
            _ => "",
        };
        int[] values;
        try
        {
            values = CTimer.getOneTimeArray(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            // Text that does not parse gives the script an empty table instead of an exception;
            // exceptions of other types pass through.
            DebugConsole.LogWarn("CLTimer.getOneTimeArray: not a time stamp: " + text);
            values = [];
        }
        // Clearing the arguments is fine here, because the text has already been read into a
        // managed string.
        lua_settop(L, 0);
        lua_createtable(L, values.Length, 0);
        for (int i = 0; i < values.Length; i++)
        {
            // Keys run from 0 to Length - 1: three values land at 0, 1 and 2, so a script's
            // ipairs, which starts at 1, skips the first.
            lua_pushnumber(L, i);
            lua_pushnumber(L, values[i]);
            lua_rawset(L, -3);
        }
        return 1;
    }

    private static int GetDateTimeNow(IntPtr L)
    {
        // Read once, so that the six fields describe the same moment even when a minute or year
        // turns over meanwhile.
        var now = CTimer.getDateTimeNow();
        lua_createtable(L, 0, 6);
        SetField(L, "Hour", now.Hour);
        SetField(L, "Minute", now.Minute);
        SetField(L, "Second", now.Second);
        SetField(L, "Year", now.Year);
        SetField(L, "Month", now.Month);
        // Counts from Sunday as 0 to Saturday as 6.
        SetField(L, "DayOfWeek", (int)now.DayOfWeek);
        return 1;
    }

    /// <summary>
    /// Expects the table on top of the stack. The key and value go above it, which puts the table
    /// at -3, and lua_rawset pops both, leaving it on top for the next field.
    /// </summary>
    private static void SetField(IntPtr L, string name, double value)
    {
        LuaStrings.Push(L, name);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    private static int FormatTime(IntPtr L)
    {
        double time = CLuaCLRCommon.get_lua_number(L, 1, 0);
        var format = CLuaCLRCommon.get_lua_string(L, 2, "");
        string text;
        try
        {
            text = CTimer.formatTime(time, format);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            // A format that is rejected is logged and gives "", so the script still receives a
            // string.
            DebugConsole.LogWarn("CLTimer.formatTime: " + e.Message);
            text = "";
        }
        LuaStrings.Push(L, text);
        return 1;
    }
}
