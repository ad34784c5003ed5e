/*
 * Turns host failures into Lua errors and supplies the closures that make class tables and host
 * objects behave as Lua values. A host function answers a failure with the marker and a message,
 * and the Lua code here raises it, so the error starts in a Lua frame and unwinds no managed one.
 * ClassBinder calls the helpers with tables of raw accessors and wrapped methods and stores the
 * closures they return as metamethods. Wrapped functions check their own answers, while raw
 * accessors are checked by the index helper that calls them.
 */
namespace LuaBinding.Vm;

/// <summary>
/// The layer's own Lua code, run once per VM. It gets the error marker and the raw C functions, installs the
/// module searcher and IsNull, removes what could run native code or programs, and returns its helpers.
/// </summary>
internal static class Bootstrap
{
    public const string Source = """
local MARK, isnullRaw, searcherRaw = ...
local error, type, tostring, rawget, next = error, type, tostring, rawget, next
local traceback = debug.traceback
local mathtype = math.type
local H = {}

-- The place of the nearest script frame above `level` ("chunk:line: "), as luaL_where gives it; the layer's own
-- wrappers and C functions are skipped, so an error raised inside the host machinery names the script's line.
local getinfo = debug.getinfo
local function where(level)
  while true do
    local info = getinfo(level + 1, "Sl")
    if info == nil then return "" end
    if info.what ~= "C" and info.short_src ~= "LuaBinding" and info.currentline > 0 then
      return info.short_src .. ":" .. info.currentline .. ": "
    end
    level = level + 1
  end
end

-- Raises a host function's error at the script: at the nearest script line, also when the host member was called
-- in tail position (`return obj:Member()`, whose caller's frame is gone) or straight from a C function (pcall).
local function raise(e)
  error(where(2) .. e, 0)
end

-- A host function answers (MARK, message) instead of raising: raise it here, at the script's place.
-- Getters and setters in the index tables are raw and checked inline; everything else is wrapped.
local function check(a, ...)
  if a == MARK then raise((...)) end
  return a, ...
end

-- Any number of results.
local function wrap(raw)
  return function(...) return check(raw(...)) end
end
H.wrap = wrap

-- At most one result: cheaper, no second pass over the results.
function H.wrap1(raw)
  return function(...)
    local r, e = raw(...)
    if r == MARK then raise(e) end
    return r
  end
end

-- At most one result and a known number of arguments (extra ones still reach the host, which refuses them).
H.fixed = {
  [0] = H.wrap1,
  [1] = function(raw) return function(a, ...) local r, e = raw(a, ...) if r == MARK then raise(e) end return r end end,
  [2] = function(raw) return function(a, b, ...) local r, e = raw(a, b, ...) if r == MARK then raise(e) end return r end end,
  [3] = function(raw) return function(a, b, c, ...) local r, e = raw(a, b, c, ...) if r == MARK then raise(e) end return r end end,
  [4] = function(raw) return function(a, b, c, d, ...) local r, e = raw(a, b, c, d, ...) if r == MARK then raise(e) end return r end end,
  [5] = function(raw) return function(a, b, c, d, f, ...) local r, e = raw(a, b, c, d, f, ...) if r == MARK then raise(e) end return r end end,
}

function H.where(f)
  local info = debug.getinfo(f, "S")
  if info == nil then return "?" end
  if info.what == "C" then return "[C]" end
  return info.short_src .. ":" .. info.linedefined
end

-- Errors Lua raises without a place (a C stack overflow through host calls, a yield across a host call) get one.
function H.handler(e)
  if type(e) ~= "string" then e = tostring(e) end
  if not e:find("^[^\n]-:%d+: ") then e = where(2) .. e end
  return traceback(e, 2)
end

function H.instanceIndex(methods, getters, listGet)
  return function(o, k)
    local g = getters[k]
    if g ~= nil then
      local r, e = g(o)
      if r == MARK then raise(e) end
      return r
    end
    local m = methods[k]
    if m ~= nil then return m end
    if listGet ~= nil and mathtype(k) == "integer" then
      local r, e = listGet(o, k)
      if r == MARK then raise(e) end
      return r
    end
    return nil
  end
end

function H.instanceNewIndex(name, setters, getters, methods, listSet)
  return function(o, k, v)
    local s = setters[k]
    if s ~= nil then
      local r, e = s(o, v)
      if r == MARK then raise(e) end
      return
    end
    if listSet ~= nil and mathtype(k) == "integer" then
      local r, e = listSet(o, k, v)
      if r == MARK then raise(e) end
      return
    end
    if getters[k] ~= nil or methods[k] ~= nil then raise(name .. "." .. tostring(k) .. " is read-only") end
    raise(name .. " has no member '" .. tostring(k) .. "'")
  end
end

function H.staticIndex(getters)
  return function(t, k)
    local g = getters[k]
    if g ~= nil then
      local r, e = g()
      if r == MARK then raise(e) end
      return r
    end
    return nil
  end
end

function H.staticNewIndex(name, setters, getters)
  return function(t, k, v)
    local s = setters[k]
    if s ~= nil then
      local r, e = s(v)
      if r == MARK then raise(e) end
      return
    end
    if getters[k] ~= nil or rawget(t, k) ~= nil then raise(name .. "." .. tostring(k) .. " is read-only") end
    raise(name .. " has no member '" .. tostring(k) .. "'")
  end
end

-- The stand-in metatable of a class table whose members are not bound yet: the first index, assignment, call or
-- pairs has the host fill the table and set its real metatable, then does the same again on the filled table.
function H.lazyClass(fill, callable)
  local function ready(t)
    local r, e = fill(t)
    if r == MARK then raise(e) end
  end
  local meta = {
    __index = function(t, k) ready(t) return t[k] end,
    __newindex = function(t, k, v) ready(t) t[k] = v end,
    __pairs = function(t) ready(t) return next, t, nil end,
  }
  if callable then meta.__call = function(t, ...) ready(t) return t(...) end end
  return meta
end

function H.construct(new)
  return function(cls, ...) return new(...) end
end

function IsNull(o)
  if o == nil then return true end
  return isnullRaw(o)
end

package.loadlib = nil
package.path = ""
package.cpath = ""
os.execute = nil
io.popen = nil
package.searchers = { package.searchers[1], wrap(searcherRaw) }
return H
""";
}
