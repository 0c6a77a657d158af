using System.Collections;
using System.Runtime.CompilerServices;
using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// The script-side waiting routines: Lua coroutines that wait for frames, seconds of scaled time,
/// a web request (any engine asynchronous operation) or the end of the frame. Each wait is an
/// engine routine run by the holder's component, so the waits stop with it; when the wait is over
/// the routine resumes the coroutine. Scripts use:
/// <code>
/// local co = coroutine.start(f, ...)   -- runs f as a coroutine up to its first wait
/// coroutine.step(n)                     -- n frames (1 when left out)
/// coroutine.wait(seconds)               -- seconds of scaled time
/// coroutine.request(fetch)              -- until the web request (or other operation) is done
/// coroutine.endofframe()                -- the end of this frame
/// coroutine.stop(co)                    -- the coroutine never resumes
/// </code>
/// Main thread only, like the engine routines.
/// </summary>
public sealed unsafe class LuaRoutines
{
    private const int WaitFrames = 0, WaitSeconds = 1, WaitOperation = 2, WaitEndOfFrame = 3;

    // The Lua half: coroutines waiting are kept by id, so C# never holds a Lua thread.
    private const string Script = """
        local schedule, cancel = __routines_schedule, __routines_cancel
        __routines_schedule, __routines_cancel = nil, nil
        local waiting, ids, last = {}, setmetatable({}, { __mode = "k" }), 0

        local function forget(co)
          local id = ids[co]
          if id then waiting[id] = nil; ids[co] = nil end
          return id
        end

        local function step(co, ...)
          local ok, err = coroutine.resume(co, ...)
          if not ok then
            forget(co)
            error(debug.traceback(co, tostring(err)), 0)
          end
        end

        local function wait(kind, value)
          local co = coroutine.running()
          if co == nil then error("a wait must run inside a coroutine made by coroutine.start", 3) end
          last = last + 1
          local id = last
          -- Kept only once the wait is taken: a refused one (caught by the script) leaves nothing behind.
          schedule(id, kind, value)
          waiting[id], ids[co] = co, id
          return coroutine.yield()
        end

        function coroutine.start(f, ...)
          local co = coroutine.create(f)
          step(co, ...)
          return co
        end
        function coroutine.step(frames) return wait(0, frames or 1) end
        function coroutine.wait(seconds) return wait(1, seconds) end
        function coroutine.request(operation) return wait(2, operation) end
        function coroutine.endofframe() return wait(3, nil) end
        function coroutine.stop(co)
          local id = forget(co)
          if id then cancel(id) end
        end

        return function(id)
          local co = waiting[id]
          if co == nil then return end
          forget(co)
          step(co)
        end
        """;

    private static readonly ConditionalWeakTable<LuaState, LuaRoutines> s_byState = new();

    private readonly Component _holder;
    private readonly Dictionary<int, Routine> _running = new();
    private LuaFunction? _resume;

    private LuaRoutines(Component holder) => _holder = holder;

    /// <summary>Waits of scripts now running.</summary>
    public int WaitingCount => _running.Count;

    /// <summary>Adds the waiting routines to the state; their waits run on <paramref name="holder"/>.</summary>
    public static LuaRoutines Bind(LuaState state, Component holder)
    {
        var routines = new LuaRoutines(holder);
        VeskoApi.vesko_register(state.L, "__routines_schedule", new ManagedFunction(&Schedule));
        VeskoApi.vesko_register(state.L, "__routines_cancel", new ManagedFunction(&Cancel));
        routines._resume = (LuaFunction)state.DoString(Script, "LuaRoutines", 1)[0]!;
        s_byState.AddOrUpdate(state, routines);
        return routines;
    }

    /// <summary>Stops every wait of the state and lets go of its Lua half; before the state closes.</summary>
    public static void Unbind(LuaState state)
    {
        if (!s_byState.TryGetValue(state, out var routines)) return;
        s_byState.Remove(state);
        foreach (var routine in routines._running.Values) routine.Stop();
        routines._running.Clear();
        routines._resume?.Dispose();
        routines._resume = null;
    }

    public static LuaRoutines? Of(LuaState state) => s_byState.TryGetValue(state, out var r) ? r : null;

    private static int Schedule(IntPtr L)
    {
        var state = LuaState.FromCallback(L);
        if (!s_byState.TryGetValue(state, out var routines)) throw new LuaArgumentException("the waiting routines are not bound to this state");
        int id = (int)ObjectTranslator.CheckNumber(L, 1);
        int kind = (int)ObjectTranslator.CheckNumber(L, 2);
        object? wait = kind switch
        {
            WaitFrames => null,
            WaitSeconds => Tavra.Wait.Seconds((float)ObjectTranslator.CheckNumber(L, 3)),
            WaitOperation => state.Translator.GetNetObject(L, 3) as AsyncOperation
                ?? throw new LuaArgumentException("coroutine.request needs a web request or another asynchronous operation"),
            WaitEndOfFrame => Tavra.Wait.EndOfFrame,
            _ => throw new LuaArgumentException("unknown wait"),
        };
        int frames = kind == WaitFrames ? Math.Max(1, (int)lua_tonumber(L, 3)) : 1;
        routines.Start(id, wait, frames);
        return 0;
    }

    private static int Cancel(IntPtr L)
    {
        var state = LuaState.FromCallback(L);
        if (s_byState.TryGetValue(state, out var routines) && routines._running.Remove((int)ObjectTranslator.CheckNumber(L, 1), out var routine))
            routine.Stop();
        return 0;
    }

    private void Start(int id, object? wait, int frames)
    {
        if (!_holder.IsAlive()) throw new LuaArgumentException("the script holder is gone: nothing can wait");
        var routine = _holder.StartRoutine(Body(id, wait, frames));
        if (!routine.IsDone) _running[id] = routine;
    }

    private IEnumerator Body(int id, object? wait, int frames)
    {
        for (int i = 1; i < frames; i++) yield return null;
        yield return wait;
        _running.Remove(id);
        // A script error here reaches the engine's log as the routine's exception.
        _resume?.Invoke(id);
    }
}
