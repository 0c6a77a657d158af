/*
 * Calls a Lua function by one of three routes, chosen in Invoke and Call from the calling thread
 * and the type arguments. Off the owner's thread, PostInvoke queues a lambda that runs the
 * matching Invoke later. On it, types that cannot fail go through PushCallee, Push and
 * ExecuteRelative, which work from the end of the stack. Other types save a height with
 * BeginOwnedCall, push through PushArguments, then run Execute and clean up against that height.
 * CallMulti stands apart: it takes boxed arguments, keeps all results and has no posting branch.
 */
using System.Runtime.CompilerServices;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>
/// A Lua function held by managed code. Calls run as protected calls on the owner's thread; a call
/// made from another thread is posted to the owner (a posted call with a result gives default).
/// </summary>
public sealed class LuaFunction : LuaReference
{
    /// <summary>
    /// Takes over the registry reference: Dispose or the finalizer releases it, so two objects must
    /// not be built on the same one.
    /// </summary>
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>Calls with any arguments and returns every result.</summary>
    public object?[] CallMulti(params object?[] args)
    {
        var s = State;
        // CheckedReference is evaluated before BeginCall runs, so a released function throws
        // before this call has put anything on the stack.
        int top = s.BeginCall(CheckedReference());
        var t = s.Translator;
        IntPtr L = s.L;
        try
        {
            // The argument count is the caller's choice and can exceed the LUA_MINSTACK slots Lua
            // guarantees, so room is asked for first: 30 arguments need more than the usual 20.
            lua_checkstack(L, args.Length + LUA_MINSTACK);
            foreach (var a in args) t.PushObject(L, a);
        }
        catch { lua_settop(L, top); throw; }
        // LUA_MULTRET keeps whatever number of results the function returns; EndCallMulti needs
        // top to tell where they begin.
        s.Execute(top, args.Length, LUA_MULTRET);
        return s.EndCallMulti(top);
    }

    public void Invoke()
    {
        var s = State;
        // Tested before CheckedReference, so a released function called from another thread does
        // not throw here: the posted Invoke meets the exception later and it is logged.
        if (!s.IsOwnerThread) { PostInvoke(); return; }
        s.PushCallee(CheckedReference());
        s.ExecuteRelative(0, 0);
        // Index -2 drops just the top slot. No results were asked for, so one value is what the
        // fast route has left to remove; no height was saved to return to.
        lua_settop(s.L, -2);
    }

    public void Invoke<T1>(T1 a)
    {
        var s = State;
        if (!s.IsOwnerThread) { PostInvoke(a); return; }
        // Decided by type, not by value: an int takes the short route, while an object argument
        // takes the guarded one even when it holds an int.
        if (CannotFail<T1>())
        {
            s.PushCallee(CheckedReference());
            s.Translator.Push(s.L, a);
            s.ExecuteRelative(1, 0);
            lua_settop(s.L, -2);
            return;
        }
        // From here top is the height to return to, both when a push throws and after the call, so
        // it must be taken before any argument is pushed.
        int top = s.BeginOwnedCall(CheckedReference());
        PushArguments(s, top, a);
        s.Execute(top, 1, 0);
        lua_settop(s.L, top);
    }

    public void Invoke<T1, T2>(T1 a, T2 b)
    {
        var s = State;
        if (!s.IsOwnerThread) { PostInvoke(a, b); return; }
        // One type that can fail sends the whole call down the guarded route: Invoke<int, object>
        // pushes both arguments under one guard.
        if (CannotFail<T1>() && CannotFail<T2>())
        {
            s.PushCallee(CheckedReference());
            s.Translator.Push(s.L, a); s.Translator.Push(s.L, b);
            s.ExecuteRelative(2, 0);
            lua_settop(s.L, -2);
            return;
        }
        int top = s.BeginOwnedCall(CheckedReference());
        PushArguments(s, top, a, b);
        s.Execute(top, 2, 0);
        lua_settop(s.L, top);
    }

    public void Invoke<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        var s = State;
        if (!s.IsOwnerThread) { PostInvoke(a, b, c); return; }
        if (CannotFail<T1>() && CannotFail<T2>() && CannotFail<T3>())
        {
            s.PushCallee(CheckedReference());
            s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); s.Translator.Push(s.L, c);
            s.ExecuteRelative(3, 0);
            lua_settop(s.L, -2);
            return;
        }
        int top = s.BeginOwnedCall(CheckedReference());
        PushArguments(s, top, a, b, c);
        s.Execute(top, 3, 0);
        lua_settop(s.L, top);
    }

    public void Invoke<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        var s = State;
        if (!s.IsOwnerThread) { PostInvoke(a, b, c, d); return; }
        if (CannotFail<T1>() && CannotFail<T2>() && CannotFail<T3>() && CannotFail<T4>())
        {
            s.PushCallee(CheckedReference());
            s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); s.Translator.Push(s.L, c); s.Translator.Push(s.L, d);
            s.ExecuteRelative(4, 0);
            lua_settop(s.L, -2);
            return;
        }
        int top = s.BeginOwnedCall(CheckedReference());
        PushArguments(s, top, a, b, c, d);
        s.Execute(top, 4, 0);
        lua_settop(s.L, top);
    }

    public TR Call<TR>()
    {
        var s = State;
        // The caller cannot wait for the owner, so Call<int> gives 0 here, which looks the same as
        // a script returning 0. The posted call is an Invoke and asks for no results.
        if (!s.IsOwnerThread) { PostInvoke(); return default!; }
        if (LuaState.CannotFailRead<TR>())
        {
            s.PushCallee(CheckedReference());
            s.ExecuteRelative(0, 1);
            return s.EndRelative<TR>();
        }
        int top = s.BeginOwnedCall(CheckedReference());
        // With no arguments there is nothing to push and so nothing to guard; this route is taken
        // only because reading TR may fail.
        s.Execute(top, 0, 1);
        return s.EndCall<TR>(top);
    }

    public TR Call<T1, TR>(T1 a)
    {
        var s = State;
        if (!s.IsOwnerThread) { PostInvoke(a); return default!; }
        // The result type counts too, as the short route has no saved height to restore if reading
        // the result fails.
        if (CannotFail<T1>() && LuaState.CannotFailRead<TR>())
        {
            s.PushCallee(CheckedReference());
            s.Translator.Push(s.L, a);
            s.ExecuteRelative(1, 1);
            return s.EndRelative<TR>();
        }
        int top = s.BeginOwnedCall(CheckedReference());
        // PushArguments tests the types again because TR alone may have led here; an int argument
        // is then still pushed without an exception frame.
        PushArguments(s, top, a);
        s.Execute(top, 1, 1);
        return s.EndCall<TR>(top);
    }

    public TR Call<T1, T2, TR>(T1 a, T2 b)
    {
        var s = State;
        if (!s.IsOwnerThread) { PostInvoke(a, b); return default!; }
        if (CannotFail<T1>() && CannotFail<T2>() && LuaState.CannotFailRead<TR>())
        {
            s.PushCallee(CheckedReference());
            s.Translator.Push(s.L, a); s.Translator.Push(s.L, b);
            s.ExecuteRelative(2, 1);
            return s.EndRelative<TR>();
        }
        int top = s.BeginOwnedCall(CheckedReference());
        PushArguments(s, top, a, b);
        s.Execute(top, 2, 1);
        return s.EndCall<TR>(top);
    }

    public TR Call<T1, T2, T3, TR>(T1 a, T2 b, T3 c)
    {
        var s = State;
        if (!s.IsOwnerThread) { PostInvoke(a, b, c); return default!; }
        if (CannotFail<T1>() && CannotFail<T2>() && CannotFail<T3>() && LuaState.CannotFailRead<TR>())
        {
            s.PushCallee(CheckedReference());
            s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); s.Translator.Push(s.L, c);
            s.ExecuteRelative(3, 1);
            return s.EndRelative<TR>();
        }
        int top = s.BeginOwnedCall(CheckedReference());
        PushArguments(s, top, a, b, c);
        s.Execute(top, 3, 1);
        return s.EndCall<TR>(top);
    }

    // Posting lives in its own methods: a lambda in the calling method would allocate its closure
    // on every call, posted or not. A posted call's results are dropped, and its failure is
    // logged: whoever invoked it has moved on, and the owner's frame loop that runs it is not
    // the place for a script's error (nor for a reference released before the call ran).
    void PostInvoke() => State.Post(() => { try { Invoke(); } catch (Exception e) when (IsPostedFailure(e)) { ReportPosted(e); } });
    /// <summary>
    /// The lambda holds the argument until the owner runs it: a struct is the copy made at the
    /// call, but an object is shared, so changes made meanwhile are seen by the push. Invoke tests
    /// the thread again when it runs, and posts once more if the state has another owner by then.
    /// </summary>
    void PostInvoke<T1>(T1 a) => State.Post(() => { try { Invoke(a); } catch (Exception e) when (IsPostedFailure(e)) { ReportPosted(e); } });
    void PostInvoke<T1, T2>(T1 a, T2 b) => State.Post(() => { try { Invoke(a, b); } catch (Exception e) when (IsPostedFailure(e)) { ReportPosted(e); } });
    void PostInvoke<T1, T2, T3>(T1 a, T2 b, T3 c) => State.Post(() => { try { Invoke(a, b, c); } catch (Exception e) when (IsPostedFailure(e)) { ReportPosted(e); } });
    void PostInvoke<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d) => State.Post(() => { try { Invoke(a, b, c, d); } catch (Exception e) when (IsPostedFailure(e)) { ReportPosted(e); } });

    /// <summary>
    /// Covers script errors and references released in the meantime. Another exception type, such
    /// as one a converter throws during the push, goes on to the code that runs the posted action.
    /// </summary>
    static bool IsPostedFailure(Exception e) => e is LuaScriptException or ObjectDisposedException;

    /// <summary>
    /// With no LogError set the failure is dropped silently, and the message text is not even
    /// built.
    /// </summary>
    void ReportPosted(Exception e) =>
        LuaState.LogError?.Invoke($"A Lua callback posted to the state '{State.Name}' failed: {e.Message}");

    // Numbers, booleans and strings cannot fail to push, so their calls take no exception frame (one
    // costs about as much as the call itself); anything else goes through the guarded push, which
    // leaves the stack as it was when a converter throws.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool CannotFail<T>() =>
        typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(int) ||
        typeof(T) == typeof(long) || typeof(T) == typeof(uint) || typeof(T) == typeof(short) ||
        typeof(T) == typeof(byte) || typeof(T) == typeof(bool) || typeof(T) == typeof(string);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PushArguments<T1>(LuaState s, int top, T1 a)
    {
        // For value types the JIT settles this test at compile time, so one branch remains in the
        // inlined code.
        if (CannotFail<T1>()) s.Translator.Push(s.L, a);
        else Guarded(s, top, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PushArguments<T1, T2>(LuaState s, int top, T1 a, T2 b)
    {
        if (CannotFail<T1>() && CannotFail<T2>()) { s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); }
        else Guarded(s, top, a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PushArguments<T1, T2, T3>(LuaState s, int top, T1 a, T2 b, T3 c)
    {
        if (CannotFail<T1>() && CannotFail<T2>() && CannotFail<T3>())
        {
            s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); s.Translator.Push(s.L, c);
        }
        else Guarded(s, top, a, b, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PushArguments<T1, T2, T3, T4>(LuaState s, int top, T1 a, T2 b, T3 c, T4 d)
    {
        if (CannotFail<T1>() && CannotFail<T2>() && CannotFail<T3>() && CannotFail<T4>())
        {
            s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); s.Translator.Push(s.L, c); s.Translator.Push(s.L, d);
        }
        else Guarded(s, top, a, b, c, d);
    }

    /// <summary>
    /// Kept out of line so that the callers inlining PushArguments do not carry the try block
    /// themselves.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Guarded<T1>(LuaState s, int top, T1 a)
    {
        try { s.Translator.Push(s.L, a); }
        catch { lua_settop(s.L, top); throw; }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Guarded<T1, T2>(LuaState s, int top, T1 a, T2 b)
    {
        // If b throws, a is already on the stack; going back to top removes it together with the
        // function pushed for the call, and the exception then reaches the caller unchanged.
        try { s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); }
        catch { lua_settop(s.L, top); throw; }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Guarded<T1, T2, T3>(LuaState s, int top, T1 a, T2 b, T3 c)
    {
        try { s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); s.Translator.Push(s.L, c); }
        catch { lua_settop(s.L, top); throw; }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Guarded<T1, T2, T3, T4>(LuaState s, int top, T1 a, T2 b, T3 c, T4 d)
    {
        try { s.Translator.Push(s.L, a); s.Translator.Push(s.L, b); s.Translator.Push(s.L, c); s.Translator.Push(s.L, d); }
        catch { lua_settop(s.L, top); throw; }
    }
}
