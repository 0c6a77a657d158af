-- Runtime of the binding layer, run once in every state before anything else.
-- Receives the error marker that managed callbacks return in place of raising, and returns the
-- table of helpers that the managed registration code calls.
local E = ...
local assert, compile = assert, loadstring
local error, pairs, rawget, rawset, setmetatable, tostring, type = error, pairs, rawget, rawset, setmetatable, tostring, type
local traceback = debug.traceback

local core = {}

-- What scripts may not reach or change: every function of this runtime (its upvalues hold the
-- raw library functions, class metatables and the error marker) and every raw function it wraps.
-- The debug library below refuses to open them: no upvalue, local, environment or running
-- function of a sealed function is shown to a script.
local next, rawequal = next, rawequal
local sealed = setmetatable({}, { __mode = "k" })
local function seal(f)
  sealed[f] = true
  return f
end
sealed[seal] = true

-- Finalizers written in scripts run inside whatever allocation wakes the collector, and this
-- interpreter passes their errors on to that allocation: when it is a push made by managed code
-- outside a protected call, the process ends. So every finalizer a script can install runs under
-- pcall, and its error goes to core.finalizer_error (the state's error log). Even the text of the
-- error is made under pcall: its __tostring may raise too.
local pcall = pcall
local function report(m)
  local ok, text = pcall(tostring, m)
  if not ok or type(text) ~= "string" then text = "(error object is a " .. type(m) .. " value)" end
  core.finalizer_error("error in __gc: " .. text)
end
seal(report)
local function guarded(f)
  return seal(function(o)
    local ok, m = pcall(f, o)
    if not ok then pcall(report, m) end
  end)
end
seal(guarded)

local rawgetmetatable = getmetatable
local dbg = debug
local rawdgetmetatable, rawdsetmetatable, rawgetregistry = dbg.getmetatable, dbg.setmetatable, dbg.getregistry
local rawgetinfo, rawgetlocal, rawsetlocal = dbg.getinfo, dbg.getlocal, dbg.setlocal
local rawgetupvalue, rawsetupvalue, rawupvalueid, rawupvaluejoin = dbg.getupvalue, dbg.setupvalue, dbg.upvalueid, dbg.upvaluejoin
local rawgetfenv, rawsetfenv = dbg.getfenv, dbg.setfenv
local running = coroutine.running
for _, f in next, { rawgetmetatable, rawdgetmetatable, rawdsetmetatable, rawgetregistry, rawgetinfo, rawgetlocal,
  rawsetlocal, rawgetupvalue, rawsetupvalue, rawupvalueid, rawupvaluejoin, rawgetfenv, rawsetfenv, newproxy,
  load, loadstring, loadfile, dofile } do
  sealed[f] = true
end

-- Scripts see the metatable of a userdata only through a stand-in: reads and writes go to the
-- real one, a __gc written there is kept guarded. Without it a script could plant a raising
-- finalizer on any userdata (a file, a module's object, a proxy) and end the process.
local function protect(real)
  local shown = rawget(real, "__metatable")
  if shown ~= nil then return shown end
  local gc = rawget(real, "__gc")
  local standin = setmetatable({}, {
    __index = seal(function(_, k)
      if k == "__gc" then return gc end
      return rawget(real, k)
    end),
    __newindex = seal(function(_, k, v)
      if k == "__gc" then
        gc = v
        rawset(real, "__gc", v ~= nil and guarded(v) or nil)
      else rawset(real, k, v) end
    end),
    __metatable = false,
  })
  rawset(real, "__metatable", standin)
  return standin
end

seal(protect)

getmetatable = seal(function(v)
  local mt = rawgetmetatable(v)
  if mt ~= nil and type(v) == "userdata" and rawequal(mt, rawdgetmetatable(v)) then return protect(mt) end
  return mt
end)

-- A metatable that hides itself behind __metatable hides itself from the debug library too.
dbg.getmetatable = seal(function(v)
  local mt = rawdgetmetatable(v)
  if mt == nil then return nil end
  local shown = rawget(mt, "__metatable")
  if shown ~= nil then return shown end
  if type(v) == "userdata" then return protect(mt) end
  return mt
end)

-- A protected metatable is not replaced. A userdata gets a copy of the given table, so the script
-- keeps no handle on the table the collector reads __gc from; the copy's __gc is guarded.
dbg.setmetatable = seal(function(v, mt)
  if mt ~= nil and type(mt) ~= "table" then error("bad argument #2 to 'setmetatable' (nil or table expected)", 2) end
  local current = rawdgetmetatable(v)
  if current ~= nil and rawget(current, "__metatable") ~= nil then error("cannot change a protected metatable", 2) end
  if mt ~= nil and type(v) == "userdata" then
    local real = {}
    for k, x in next, mt do real[k] = x end
    if real.__gc ~= nil then real.__gc = guarded(real.__gc) end
    rawdsetmetatable(v, real)
    if rawget(real, "__metatable") == nil then
      protect(real)
      if mt.__gc ~= nil then rawset(real, "__gc", nil) rawget(real, "__metatable").__gc = mt.__gc end
    end
  else
    rawdsetmetatable(v, mt)
  end
  return true
end)

-- The registry as scripts see it: named entries only (the binding's own values sit under numbers
-- and light userdata keys and stay hidden), tables in it shown through stand-ins, and no entry
-- that the script did not make itself is replaced.
local registryview
dbg.getregistry = seal(function()
  if registryview then return registryview end
  local reg, own = rawgetregistry(), {}
  registryview = setmetatable({}, {
    __index = seal(function(_, k)
      if type(k) ~= "string" then return nil end
      local v = rawget(reg, k)
      if type(v) == "table" and k ~= "_LOADED" and not own[k] then return protect(v) end
      return v
    end),
    __newindex = seal(function(_, k, v)
      if type(k) ~= "string" or (rawget(reg, k) ~= nil and not own[k]) then
        error("the registry entry '" .. tostring(k) .. "' is not the script's to change", 2)
      end
      own[k] = true
      rawset(reg, k, v)
    end),
    __metatable = false,
  })
  return registryview
end)

-- Levels seen from the caller of a debug function: one more inside the wrapper, in the running
-- coroutine (another coroutine's levels are its own).
local function shift(thread)
  if thread == nil or rawequal(thread, running()) then return 1 end
  return 0
end

-- Whether the frame at a caller's level runs a sealed function. Seen from here, a level of the
-- running coroutine is two further down (this function and the debug wrapper).
local function sealedframe(thread, level)
  if type(level) ~= "number" then return false end
  local info
  if thread == nil then info = rawgetinfo(level + 2, "f")
  elseif shift(thread) == 1 then info = rawgetinfo(thread, level + 2, "f")
  else info = rawgetinfo(thread, level, "f") end
  return info ~= nil and sealed[info.func] == true
end

seal(shift)
seal(sealedframe)

dbg.getinfo = seal(function(a, b, c)
  local info
  if type(a) == "thread" then
    info = rawgetinfo(a, type(b) == "number" and b + shift(a) or b, c)
  else
    info = rawgetinfo(type(a) == "number" and a + 1 or a, b)
  end
  if info ~= nil and info.func ~= nil and sealed[info.func] then info.func = nil end
  return info
end)

dbg.getlocal = seal(function(a, b, c)
  if type(a) == "thread" then
    if sealedframe(a, b) then return nil end
    local name, v = rawgetlocal(a, type(b) == "number" and b + shift(a) or b, c)
    return name, v
  end
  if type(a) == "function" then
    if sealed[a] then return nil end
    local name = rawgetlocal(a, b)
    return name
  end
  if sealedframe(nil, a) then return nil end
  local name, v = rawgetlocal(type(a) == "number" and a + 1 or a, b)
  return name, v
end)

dbg.setlocal = seal(function(a, b, c, d)
  if type(a) == "thread" then
    if sealedframe(a, b) then error("the binding's frames are closed to scripts", 2) end
    local name = rawsetlocal(a, type(b) == "number" and b + shift(a) or b, c, d)
    return name
  end
  if sealedframe(nil, a) then error("the binding's frames are closed to scripts", 2) end
  local name = rawsetlocal(type(a) == "number" and a + 1 or a, b, c)
  return name
end)

local function opened(f, what)
  if sealed[f] then error("the binding's functions are closed to scripts (" .. what .. ")", 3) end
end

seal(opened)

dbg.getupvalue = seal(function(f, n)
  if sealed[f] then return nil end
  return rawgetupvalue(f, n)
end)
dbg.setupvalue = seal(function(f, n, v)
  opened(f, "setupvalue")
  return rawsetupvalue(f, n, v)
end)
if rawupvalueid then
  dbg.upvalueid = seal(function(f, n)
    opened(f, "upvalueid")
    return rawupvalueid(f, n)
  end)
end
if rawupvaluejoin then
  dbg.upvaluejoin = seal(function(f1, n1, f2, n2)
    opened(f1, "upvaluejoin")
    opened(f2, "upvaluejoin")
    return rawupvaluejoin(f1, n1, f2, n2)
  end)
end
dbg.getfenv = seal(function(o)
  if sealed[o] then return nil end
  return rawgetfenv(o)
end)
dbg.setfenv = seal(function(o, t)
  opened(o, "setfenv")
  return rawsetfenv(o, t)
end)

-- newproxy(true): the metatable is shown through its stand-in from the start.
local rawnewproxy = newproxy
if rawnewproxy then
  newproxy = seal(function(base)
    local p = rawnewproxy(base)
    if base == true then protect(rawdgetmetatable(p)) end
    return p
  end)
end

-- Scripts load text only: a hand-made bytecode chunk is unchecked by the interpreter and can
-- read and write any memory. (Managed code still loads compiled scripts it was given.)
local rawload, rawloadstring, rawloadfile = load, loadstring, loadfile
load = seal(function(chunk, name, _, ...) return rawload(chunk, name, "t", ...) end)
loadstring = seal(function(chunk, name, _, ...) return rawloadstring(chunk, name, "t", ...) end)
loadfile = seal(function(file, _, ...) return rawloadfile(file, "t", ...) end)
dofile = seal(function(file)
  local f, m = rawloadfile(file, "t")
  if not f then error(m, 2) end
  return f()
end)

local ok, ffi = pcall(require, "ffi")
if ok and type(ffi) == "table" and ffi.gc then
  local rawgc, rawmetatype = ffi.gc, ffi.metatype
  sealed[rawgc], sealed[rawmetatype] = true, true
  ffi.gc = seal(function(cdata, f)
    if f ~= nil then f = guarded(f) end
    return rawgc(cdata, f)
  end)
  -- The type's finalizer is taken from a copy, so a __gc written later into the script's table
  -- is never read unguarded.
  ffi.metatype = seal(function(ct, mt)
    if type(mt) == "table" then
      local copy = {}
      for k, v in next, mt do copy[k] = v end
      if copy.__gc ~= nil then copy.__gc = guarded(copy.__gc) end
      mt = copy
    end
    return rawmetatype(ct, mt)
  end)
end

-- A managed callback never raises: on failure it returns the marker and the message.
-- The trampoline turns that into a Lua error at the caller's level and keeps the exact number
-- of results otherwise (returning nothing stays nothing).
local function finish(...)
  local a, m = ...
  if a == E then error(m, 2) end
  return ...
end

-- Trampolines of fixed arity for functions that always take nargs values and return 0 or 1:
-- no vararg frame on the way in or out. Built once from source text, for 0 to 6 arguments.
-- A success leaves no second value and the marker always comes with its message, so the
-- compiled code of a successful call checks only that the second value is nil.
local fixed = { [0] = {}, [1] = {} }
for n = 0, 6 do
  local params = {}
  for i = 1, n do params[i] = "a" .. i end
  local p = table.concat(params, ", ")
  for results = 0, 1 do
    local src = "local E, error = ... return function(f) return function(" .. p .. ") local r, m = f(" .. p ..
      ") if m ~= nil and r == E then error(m, 2) end " .. (results == 1 and "return r " or "") .. "end end"
    local chunk = assert(compile(src, "=vesko_trampoline"))
    fixed[results][n] = seal(chunk(E, error))
    seal(chunk)
  end
end

local function wrap(f, results, nargs)
  local maker = nargs and fixed[results] and fixed[results][nargs]
  if maker then return maker(f) end
  if results == 1 then
    return function(...)
      local r, m = f(...)
      if r == E then error(m, 2) end
      return r
    end
  elseif results == 0 then
    return function(...)
      local r, m = f(...)
      if r == E then error(m, 2) end
    end
  end
  return function(...) return finish(f(...)) end
end

seal(wrap)

-- The raw managed function stays sealed with its trampoline: its upvalue says which state it serves.
function core.wrap(f, results, nargs)
  sealed[f] = true
  return seal(wrap(f, results, nargs))
end

-- The message handler of protected calls made from managed code.
-- An error object whose __tostring raises keeps its type name and the traceback.
function core.handler(m)
  if type(m) ~= "string" then
    local ok, text = pcall(tostring, m)
    m = ok and type(text) == "string" and text or "(error object is a " .. type(m) .. " value)"
  end
  return { m, traceback("", 2) }
end

local function missing_setter(name)
  return seal(function(o, k)
    error("field or property '" .. tostring(k) .. "' of " .. name .. " does not exist or is read-only", 2)
  end)
end

seal(missing_setter)

-- Class metatables stay out of scripts' reach: instance metatables are kept here by class, and
-- both the instance and the class metatable show scripts a stand-in that has nothing in it and
-- refuses writes (getmetatable gives no access, setmetatable is refused).
local imts = setmetatable({}, { __mode = "k" })
local function closed(name)
  return setmetatable({}, {
    __newindex = seal(function() error("the metatable of " .. name .. " is protected", 2) end),
    __metatable = false,
  })
end
seal(closed)

-- The instance lookup of a class. Its text is compiled again for every class: closures of one
-- shared prototype are one polymorphic function to the trace compiler, which then loads their
-- upvalues on every access; with a prototype of its own the class's lookup tables are constants of
-- the compiled code, and a method is found about as fast as through a plain __index table.
local lookup_source = [[
local methods, gets, sets, denied, type = ...
return function(o, k)
  local v = methods[k]
  if v ~= nil then return v end
  local g = gets[k]
  if g ~= nil then return g(o) end
  if type(k) == "number" then
    g = gets[".geti"]
    if g ~= nil then return g(o, k) end
  end
  return nil
end, function(o, k, v)
  local s = sets[k]
  if s ~= nil then return s(o, v) end
  if type(k) == "number" then
    s = sets[".seti"]
    if s ~= nil then return s(o, k, v) end
  end
  denied(o, k)
end
]]

local function instance_lookup(methods, gets, sets, denied)
  local chunk = assert(compile(lookup_source, "=vesko_class"))
  seal(chunk)
  return chunk(methods, gets, sets, denied, type)
end

seal(instance_lookup)

-- A class: the class table (statics, constructors, instance methods callable as Class.M(obj, ...)),
-- and the metatable of its instances, which is returned (its ".class" is the class table).
-- Inheritance chains the lookup tables of the base.
function core.newclass(name, base)
  local methods, gets, sets, sgets, ssets = {}, {}, {}, {}, {}
  if base then
    setmetatable(methods, { __index = base[".methods"] })
    setmetatable(gets, { __index = base[".gets"] })
    setmetatable(sets, { __index = base[".sets"] })
    setmetatable(sgets, { __index = base[".sgets"] })
    setmetatable(ssets, { __index = base[".ssets"] })
  end
  local cls = {}
  rawset(cls, ".methods", methods)
  rawset(cls, ".gets", gets)
  rawset(cls, ".sets", sets)
  rawset(cls, ".sgets", sgets)
  rawset(cls, ".ssets", ssets)
  rawset(cls, ".name", name)
  local denied = missing_setter(name)
  local imt = {}
  local index, newindex = instance_lookup(methods, gets, sets, denied)
  imt.__index = seal(index)
  imt.__newindex = seal(newindex)
  imt[".class"] = cls
  local standin = closed(name)
  imt.__metatable = standin
  -- metamethods are not looked up through __index: a class starts with its base's
  if base then
    for k, v in pairs(imts[base]) do
      if type(k) == "string" and k:sub(1, 2) == "__" and k ~= "__index" and k ~= "__newindex" then imt[k] = v end
    end
  end
  imts[cls] = imt
  setmetatable(cls, {
    __index = seal(function(t, k)
      local g = sgets[k]
      if g ~= nil then return g() end
      if base then return base[k] end
      return nil
    end),
    __newindex = seal(function(t, k, v)
      local s = ssets[k]
      if s ~= nil then return s(v) end
      denied(t, k)
    end),
    __call = seal(function(t, ...)
      local new = rawget(t, "New")
      if new == nil then error(name .. " has no constructor", 2) end
      return new(...)
    end),
    __tostring = seal(function() return name end),
    __metatable = standin,
  })
  return imt
end

function core.method(cls, name, f, results, nargs)
  local w = core.wrap(f, results, nargs)
  cls[".methods"][name] = w
  rawset(cls, name, w)
end

function core.static(cls, name, f, results, nargs)
  rawset(cls, name, core.wrap(f, results, nargs))
end

function core.var(cls, name, get, set)
  if get then cls[".gets"][name] = core.wrap(get, 1, 1) end
  if set then cls[".sets"][name] = core.wrap(set, 0, 2) end
end

-- Numeric indexing of the instances (arrays and lists, from 0).
function core.indexer(cls, get, set)
  if get then cls[".gets"][".geti"] = core.wrap(get, 1, 2) end
  if set then cls[".sets"][".seti"] = core.wrap(set, 0, 3) end
end

function core.svar(cls, name, get, set)
  if get then cls[".sgets"][name] = core.wrap(get, 1, 0) end
  if set then cls[".ssets"][name] = core.wrap(set, 0, 1) end
end

-- A metamethod of the instances (__tostring, __eq, __len, __gc ...). __gc never raises and
-- gets the raw function.
function core.meta(cls, name, f)
  local imt = imts[cls]
  if name == "__gc" then
    sealed[f] = true
    imt[name] = f
  else imt[name] = core.wrap(f) end
end

-- Modules: a table under a dotted name, created on first use, existing tables kept.
function core.module(parent, name)
  local t = rawget(parent, name)
  if type(t) ~= "table" then
    t = {}
    rawset(parent, name, t)
  end
  return t
end

function core.func(t, name, f, results, nargs)
  rawset(t, name, core.wrap(f, results, nargs))
end

-- Enumerations: names to numbers, and numbers back to names in the same table.
function core.enumvalue(t, name, value)
  rawset(t, name, value)
  if rawget(t, value) == nil then rawset(t, value, name) end
end

for _, f in next, core do sealed[f] = true end
sealed[finish] = true
return core
