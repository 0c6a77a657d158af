-- Runtime of the binding layer, run once in every state before anything else.
-- Receives the error marker that managed callbacks return in place of raising, and returns the
-- table of helpers that the managed registration code calls.
local E = ...
local error, pairs, rawget, rawset, setmetatable, tostring, type = error, pairs, rawget, rawset, setmetatable, tostring, type
local traceback = debug.traceback

local core = {}

-- A managed callback never raises: on failure it returns the marker and the message.
-- The trampoline turns that into a Lua error at the caller's level and keeps the exact number
-- of results otherwise (returning nothing stays nothing).
local function finish(...)
  local a, m = ...
  if a == E then error(m, 2) end
  return ...
end

function core.wrap(f, results)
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

function core.method(cls, name, f, results)
  local w = core.wrap(f, results)
  cls[".methods"][name] = w
  rawset(cls, name, w)
end

function core.static(cls, name, f, results)
  rawset(cls, name, core.wrap(f, results))
end

function core.var(cls, name, get, set)
  if get then cls[".gets"][name] = core.wrap(get, 1) end
  if set then cls[".sets"][name] = core.wrap(set, 0) end
end

-- Numeric indexing of the instances (arrays and lists, from 0).
function core.indexer(cls, get, set)
  if get then cls[".gets"][".geti"] = core.wrap(get, 1) end
  if set then cls[".sets"][".seti"] = core.wrap(set, 0) end
end

function core.svar(cls, name, get, set)
  if get then cls[".sgets"][name] = core.wrap(get, 1) end
  if set then cls[".ssets"][name] = core.wrap(set, 0) end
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

function core.func(t, name, f, results)
  rawset(t, name, core.wrap(f, results))
end

-- Enumerations: names to numbers, and numbers back to names in the same table.
function core.enumvalue(t, name, value)
  rawset(t, name, value)
  if rawget(t, value) == nil then rawset(t, value, name) end
end

return core
