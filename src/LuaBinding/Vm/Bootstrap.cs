namespace LuaBinding.Vm;

/// <summary>
/// The layer's own Lua code, run once per VM. It gets the error marker and the raw C functions, installs the
/// module searcher and IsNull, removes what could run native code or programs, and returns its helpers.
/// </summary>
internal static class Bootstrap
{
    public const string Source = """
local MARK, isnullRaw, searcherRaw = ...
local error, type, tostring, rawget = error, type, tostring, rawget
local traceback = debug.traceback
local mathtype = math.type
local H = {}

-- A host function answers (MARK, message) instead of raising: raise it here, at the script's level.
local function check(a, ...)
  if a == MARK then error((...), 2) end
  return a, ...
end

local function wrap(raw)
  return function(...) return check(raw(...)) end
end
H.wrap = wrap

function H.handler(e)
  if type(e) ~= "string" then e = tostring(e) end
  return traceback(e, 2)
end

function H.instanceIndex(methods, getters, listGet)
  return function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then return g(o) end
    if listGet ~= nil and mathtype(k) == "integer" then return listGet(o, k) end
    return nil
  end
end

function H.instanceNewIndex(name, setters, getters, methods, listSet)
  return function(o, k, v)
    local s = setters[k]
    if s ~= nil then return s(o, v) end
    if listSet ~= nil and mathtype(k) == "integer" then return listSet(o, k, v) end
    if getters[k] ~= nil or methods[k] ~= nil then error(name .. "." .. tostring(k) .. " is read-only", 2) end
    error(name .. " has no member '" .. tostring(k) .. "'", 2)
  end
end

function H.staticIndex(getters)
  return function(t, k)
    local g = getters[k]
    if g ~= nil then return g() end
    return nil
  end
end

function H.staticNewIndex(name, setters, getters)
  return function(t, k, v)
    local s = setters[k]
    if s ~= nil then return s(v) end
    if getters[k] ~= nil or rawget(t, k) ~= nil then error(name .. "." .. tostring(k) .. " is read-only", 2) end
    error(name .. " has no member '" .. tostring(k) .. "'", 2)
  end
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
