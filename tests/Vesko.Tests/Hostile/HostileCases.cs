/*
 * Holds the scripts that HostileRunner runs, each paired with the outcome that counts as a pass.
 * Build puts the written-out cases first, then one generated case per entry of s_values, then two
 * more on the registry. The runner knows a case only by its index: the parent passes a starting
 * index to the child and turns reported indexes back into names, so both processes must build the
 * same list in the same order. Scripts may use raising, which the runner puts in front of them,
 * and call_released, which it registers.
 */
namespace Vesko.Tests.Hostile;

/// <summary>The table of hostile scripts. Each runs in a fresh state with the test wrappers registered.</summary>
public static class HostileCases
{
    /// <summary>
    /// Tries one instance call and one static call, so it fails if either route into the class is
    /// broken. A new Calculator starts with Total 0, hence Accumulate(2) gives 2. The runner
    /// evaluates it in the same state, after the script and the forced allocations, and accepts
    /// only the boolean true. It runs without the prelude, so raising is not defined for it.
    /// </summary>
    const string ClassWorks = "return Calculator.New():Accumulate(2) == 2 and Calculator.Add(1, 2) == 3";

    /// <summary>
    /// Must stay above All: static initializers run in textual order, and Build, called from All's
    /// initializer, loops over this array and would find null. Value is Lua source that is pasted
    /// into a script, which is why the string entry carries its own quotes; Type only goes into the
    /// case's name.
    /// </summary>
    static readonly (string Type, string Value)[] s_values =
    [
        ("number", "0"), ("string", "'x'"), ("boolean", "true"), ("table", "{}"), ("function", "print"),
        ("userdata", "newproxy(false)"), ("thread", "coroutine.create(print)"),
    ];

    /// <summary>
    /// Built once per process, so the count and the indexes stay the same for as long as a run
    /// lasts.
    /// </summary>
    public static IReadOnlyList<HostileCase> All { get; } = Build();

    /// <summary>
    /// Error and Logged are matched as ordinal substrings, which lets a message carry a position or
    /// other text around them. A script that probes whether something is shown or reachable asserts
    /// its findings and then raises a text of its own, such as "none shown" or "levels kept"; a
    /// failed assert raises a different text and so fails the case. Errors caught by pcall don't
    /// count: "errors in callbacks in a loop" swallows 2000 of them, and only its last, unprotected
    /// call supplies the expected "bad argument".
    /// </summary>
    static List<HostileCase> Build()
    {
        // Finalizers are planted in loops so that plenty of garbage is waiting when the runner
        // allocates afterwards; only then does it look for Logged. A finalizer case without Logged
        // asks just for the stated ending and a state that still works. In "debug functions keep
        // their levels", f(41) reads its first local as 41 and overwrites it with 42, and the
        // coroutine started with 5 shows its second local, y, as 10. Both would differ if the
        // binding's own frames were counted as levels.
        var all = new List<HostileCase>
        {
            // finalizers planted, then managed code allocates
            new("a __gc written on a class metatable", "getmetatable(Calculator.New()).__gc = raising", Error: "protected", Check: ClassWorks),
            new("a __gc given to setmetatable on tables", "for i = 1, 200 do setmetatable({}, { __gc = raising }) end"),
            new("a __gc given to debug.setmetatable on proxies", "for i = 1, 200 do debug.setmetatable(newproxy(false), { __gc = raising }) end", Logged: "planted finalizer"),
            new("a __gc written later into the table given to debug.setmetatable",
                "local mt = {} for i = 1, 200 do debug.setmetatable(newproxy(false), mt) end mt.__gc = raising"),
            new("a __gc written later through getmetatable of such a proxy",
                "for i = 1, 200 do local p = newproxy(false) debug.setmetatable(p, {}) getmetatable(p).__gc = raising end", Logged: "planted finalizer"),
            new("a __gc rawset on debug.getmetatable of an object",
                "rawset(debug.getmetatable(Calculator.New()), '__gc', raising) for i = 1, 200 do Calculator.New() end", Check: ClassWorks),
            new("a __gc on newproxy(true)", "for i = 1, 200 do getmetatable(newproxy(true)).__gc = raising end", Logged: "planted finalizer"),
            new("a __gc rawset on debug.getmetatable of a proxy", "for i = 1, 200 do rawset(debug.getmetatable(newproxy(true)), '__gc', raising) end"),
            new("a finalizer given to ffi.gc", "local ffi = require('ffi') for i = 1, 200 do ffi.gc(ffi.new('int[1]'), raising) end", Logged: "planted finalizer"),
            new("a __gc given to ffi.metatype", "local ffi = require('ffi') local T = ffi.metatype('struct { int x; }', { __gc = raising }) for i = 1, 200 do T() end", Logged: "planted finalizer"),
            new("a __gc written later into the table given to ffi.metatype",
                "local ffi = require('ffi') local mt = {} local T = ffi.metatype('struct { int y; }', mt) mt.__gc = raising for i = 1, 200 do T() end"),
            new("a __gc on the metatable of files", "getmetatable(io.stdout).__gc = raising for i = 1, 50 do io.tmpfile() end", Logged: "planted finalizer"),
            new("a __gc on a named registry metatable",
                "debug.getregistry()['FILE*'].__gc = raising rawset(debug.getregistry()['FILE*'], '__gc', print) for i = 1, 50 do io.tmpfile() end", Logged: "planted finalizer"),
            new("a finalizer raising an error object whose __tostring raises",
                "for i = 1, 100 do getmetatable(newproxy(true)).__gc = function() error(setmetatable({}, { __tostring = raising })) end end", Logged: "error in __gc"),

            // the class metatable written, read and replaced
            new("the class metatable's __index removed", "getmetatable(Calculator.New()).__index = nil", Error: "protected", Check: ClassWorks),
            new("the class metatable read",
                "local mt = getmetatable(Calculator.New()) assert(mt.__index == nil and next(mt) == nil and debug.getmetatable(Calculator.New()) == mt) error('nothing to read')",
                Error: "nothing to read"),
            new("the class metatable replaced", "debug.setmetatable(Calculator.New(), {})", Error: "protected", Check: ClassWorks),
            new("the class metatable removed", "debug.setmetatable(Calculator.New(), nil)", Error: "protected", Check: ClassWorks),
            new("the class table's metatable replaced", "setmetatable(Calculator, {})", Error: "protected", Check: ClassWorks),
            new("the instance metatable looked for in the class table",
                "for _, k in ipairs({ '.imt', '.class', '.methods' }) do local t = rawget(Calculator, k) if type(t) == 'table' then pcall(rawset, t, '__gc', raising) pcall(rawset, t, '__index', nil) end end error('looked')",
                Error: "looked"),

            // the binding's own functions and frames
            new("a trampoline's upvalue replaced", "debug.setupvalue(Calculator.Add, 1, 42)", Error: "closed to scripts", Check: ClassWorks),
            new("a trampoline's upvalue read", "assert(debug.getupvalue(Calculator.Add, 1) == nil) error('none shown')", Error: "none shown"),
            new("upvalues joined into a trampoline", "debug.upvaluejoin(Calculator.Add, 1, function() return raising end, 1)", Error: "closed to scripts", Check: ClassWorks),
            new("a trampoline's environment replaced", "setfenv(Calculator.Add, {}) debug.setfenv(Calculator.Add, {})", Error: "closed to scripts", Check: ClassWorks),
            new("a hook takes the binding's running functions", """
                local stash = {}
                debug.sethook(function() local i = debug.getinfo(2, "f") if i and i.func then stash[#stash + 1] = i.func end end, "cr")
                Calculator.Add(1, 2) Calculator.New():Accumulate(1) getmetatable(newproxy(true)).__gc = print tostring(Calculator.New())
                debug.getmetatable(io.stdout) debug.getregistry()
                debug.sethook()
                for _, f in ipairs(stash) do
                  pcall(debug.setupvalue, f, 1, 42) pcall(debug.setupvalue, f, 2, 42) pcall(debug.setupvalue, f, 3, 42)
                  for n = 1, 4 do local ok, _, v = pcall(debug.getupvalue, f, n) if ok and type(v) == "table" then pcall(rawset, v, "__gc", raising) pcall(rawset, v, "__index", nil) end end
                end
                error("hooked " .. #stash)
                """, Error: "hooked", Check: ClassWorks),
            new("a hook reads and writes the binding's locals", """
                debug.sethook(function()
                  for level = 2, 8 do
                    for n = 1, 12 do
                      local ok, _, v = pcall(debug.getlocal, level, n)
                      if ok and type(v) == "table" then pcall(rawset, v, "__gc", raising) pcall(rawset, v, "__index", nil) end
                      pcall(debug.setlocal, level, n, 42)
                    end
                  end
                end, "cr")
                pcall(Calculator.Add, 1, 2) pcall(function() return Calculator.New():Accumulate(1) end)
                pcall(function() getmetatable(newproxy(true)).__gc = print end) pcall(tostring, Calculator.New())
                debug.sethook()
                error("hooked")
                """, Error: "hooked", Check: ClassWorks),
            new("debug functions keep their levels in scripts and coroutines", """
                local function f(a) local here = debug.getinfo(1, "n") local name, v = debug.getlocal(1, 1) debug.setlocal(1, 1, a + 1) return here, name, v, a end
                local here, name, v, a = f(41)
                assert(name == "a" and v == 41 and a == 42 and debug.getinfo(1, "f").func ~= nil)
                local co = coroutine.create(function(x) local y = x * 2 coroutine.yield() return y end)
                coroutine.resume(co, 5)
                local n, value = debug.getlocal(co, 1, 2)
                assert(n == "y" and value == 10 and debug.getinfo(co, 1, "f").func ~= nil)
                error("levels kept")
                """, Error: "levels kept"),
            new("a bytecode chunk loaded from a script", "assert(loadstring(string.dump(function() end)))", Error: "wrong mode"),

            // error objects
            new("an error object whose __tostring raises", "error(setmetatable({}, { __tostring = function() error('tostring failed') end }))", Error: "table value"),
            new("a table error object", "error({ code = 5 })", Error: "table"),

            // what already held and must go on holding
            new("errors in callbacks in a loop", "for i = 1, 2000 do pcall(Calculator.Add, 'x', {}) end Calculator.Add('x')", Error: "bad argument"),
            new("wrong argument types", "Calculator.New():Accumulate({})", Error: "bad argument"),
            new("nil and foreign userdata as the object",
                "assert(not pcall(Calculator.Accumulate, nil, 1) and not pcall(Calculator.Accumulate, newproxy(false), 1) and not pcall(Calculator.Accumulate, io.stdout, 1)) Calculator.Accumulate(Circle.New(1), 1)",
                Error: "bad argument"),
            new("a released reference called", "call_released()", Error: "released"),
            new("deep recursion in Lua", "local function f(n) return 1 + f(n + 1) end f(1)", Error: "stack overflow"),
            new("deep recursion through C#", "local c = Calculator.New() local function f() return c:CallBack(function() return f() end) end f()", Error: "overflow"),
            new("deep recursion through C# on a small thread stack", "local c = Calculator.New() local function f() return c:CallBack(function() return f() end) end f()",
                Error: "C stack overflow", StackKb: 512),
            new("a yield across a C# call",
                "local co = coroutine.create(function() return Calculator.New():CallBack(function() coroutine.yield() return 1 end) end) local ok, e = coroutine.resume(co) error(e)",
                Error: "yield"),
            new("huge strings", "local s = string.rep('x', 2^24) assert(#Calculator.New():Greet(s) == 2^24 + 6) local ok, e = pcall(string.rep, 'x', 2^40) error(e)", Error: ""),
        };
        // Adds a case per Lua type. For "string" the script becomes: local r, v =
        // debug.getregistry(), 'x' for i = -2, 64 do r[i] = v end. Integer keys matter because
        // references live under them, such as the metatable that TestVectorConverter fetches with
        // lua_rawgeti. The first refused write raises the expected error and ends the loop, and
        // ClassWorks then shows that the wrappers still find what they need.
        foreach (var (type, value) in s_values)
            all.Add(new($"the registry's values replaced by a {type}",
                $"local r, v = debug.getregistry(), {value} for i = -2, 64 do r[i] = v end", Error: "not the script's to change", Check: ClassWorks));
        // Covers a string key as well as the integer ones: Lua keeps its table of loaded modules
        // under _LOADED. The same refusal text is expected for both kinds of key.
        all.Add(new("the registry's named entries replaced", "debug.getregistry()._LOADED = 1", Error: "not the script's to change"));
        // The loop body runs only if pairs yields a key, and then raises "listed" with that key,
        // which does not contain the expected text. The case therefore holds only when the
        // iteration is empty and the last error is reached.
        all.Add(new("the registry listed", "for k in pairs(debug.getregistry()) do error('listed ' .. tostring(k)) end error('nothing listed')", Error: "nothing listed"));
        return all;
    }
}
