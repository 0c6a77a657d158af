-- Runtime of the binding layer, run once in every state before anything else.
-- Receives the error marker that managed callbacks return in place of raising, and returns the
-- table of helpers that the managed registration code calls.
local E = ...
local assert, loadstring = assert, loadstring
local error, pairs, rawget, rawset, setmetatable, tostring, type = error, pairs, rawget, rawset, setmetatable, tostring, type
local traceback = debug.traceback

local core = {}

-- Finalizers written in scripts run inside whatever allocation wakes the collector, and this
-- interpreter passes their errors on to that allocation: when it is a push made by managed code
-- outside a protected call, the process ends. So a script's finalizer (newproxy metatables,
-- ffi.gc) runs under pcall, and its error goes to core.finalizer_error (the state's error log).
local pcall, getmetatable = pcall, getmetatable
local function guarded(f)
  return function(o)
    local ok, m = pcall(f, o)
    if not ok and core.finalizer_error then pcall(core.finalizer_error, "error in __gc: " .. tostring(m)) end
  end
end

-- newproxy(true): scripts see a stand-in of the metatable; writes go to the real one, with
-- __gc kept guarded (a later write of __gc would otherwise replace the guard).
local rawnewproxy = newproxy
if rawnewproxy then
  newproxy = function(base)
    if base ~= true then return rawnewproxy(base) end
    local p = rawnewproxy(true)
    local real = getmetatable(p)
    local gc
    rawset(real, "__metatable", setmetatable({}, {
      __index = function(_, k) if k == "__gc" then return gc end return rawget(real, k) end,
      __newindex = function(_, k, v)
        if k == "__gc" then
          gc = v
          rawset(real, "__gc", v ~= nil and guarded(v) or nil)
        else rawset(real, k, v) end
      end,
    }))
    return p
  end
end

local ok, ffi = pcall(require, "ffi")
if ok and type(ffi) == "table" and ffi.gc then
  local rawgc = ffi.gc
  ffi.gc = function(cdata, f)
    if f ~= nil then f = guarded(f) end
    return rawgc(cdata, f)
  end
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
local fixed = { [0] = {}, [1] = {} }
for n = 0, 6 do
  local params = {}
  for i = 1, n do params[i] = "a" .. i end
  local p = table.concat(params, ", ")
  for results = 0, 1 do
    local src = "local E, error = ... return function(f) return function(" .. p .. ") local r, m = f(" .. p ..
      ") if r == E then error(m, 2) end " .. (results == 1 and "return r " or "") .. "end end"
    fixed[results][n] = assert(loadstring(src, "=vesko_trampoline"))(E, error)
  end
end

function core.wrap(f, results, nargs)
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

-- The message handler of protected calls made from managed code.
function core.handler(m)
  if type(m) ~= "string" then m = tostring(m) end
  return { m, traceback("", 2) }
end

local function missing_setter(name)
  return function(o, k)
    error("field or property '" .. tostring(k) .. "' of " .. name .. " does not exist or is read-only", 2)
  end
end

-- A class: the class table (statics, constructors, instance methods callable as Class.M(obj, ...)),
-- and the metatable of its instances. Inheritance chains the lookup tables of the base.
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
  imt.__index = function(o, k)
    local v = methods[k]
    if v ~= nil then return v end
    local g = gets[k]
    if g ~= nil then return g(o) end
    if type(k) == "number" then
      g = gets[".geti"]
      if g ~= nil then return g(o, k) end
    end
    return nil
  end
  imt.__newindex = function(o, k, v)
    local s = sets[k]
    if s ~= nil then return s(o, v) end
    if type(k) == "number" then
      s = sets[".seti"]
      if s ~= nil then return s(o, k, v) end
    end
    denied(o, k)
  end
  imt[".class"] = cls
  -- metamethods are not looked up through __index: a class starts with its base's
  if base then
    for k, v in pairs(rawget(base, ".imt")) do
      if type(k) == "string" and k:sub(1, 2) == "__" and k ~= "__index" and k ~= "__newindex" then imt[k] = v end
    end
  end
  rawset(cls, ".imt", imt)
  setmetatable(cls, {
    __index = function(t, k)
      local g = sgets[k]
      if g ~= nil then return g() end
      if base then return base[k] end
      return nil
    end,
    __newindex = function(t, k, v)
      local s = ssets[k]
      if s ~= nil then return s(v) end
      denied(t, k)
    end,
    __call = function(t, ...)
      local new = rawget(t, "New")
      if new == nil then error(name .. " has no constructor", 2) end
      return new(...)
    end,
    __tostring = function() return name end,
  })
  return cls, imt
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
  local imt = rawget(cls, ".imt")
  if name == "__gc" then imt[name] = f else imt[name] = core.wrap(f) end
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

return core
