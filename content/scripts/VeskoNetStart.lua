-- The network state's start script: the entry functions of the network thread. The dialogue with
-- the game server lives in the module "NetSample".

-- The game server's address from the settings, unless a test or tool set it already. This state has
-- none of the framework's wrappers at first: it takes the two it reads the settings with.
RegisterWrapModule(1, "IniFileWrap")
RegisterWrapModule(1, "GlobalPathWrap")
-- The demo views' events carry the click record; their value is its parameter.
RegisterWrapModule(1, "TButtonClickDataWrap")
local settings = GlobalPath and GlobalPath.Settings
if settings then
  NET_SERVER_IP = NET_SERVER_IP or settings:getString("sample game", "NET_SERVER_IP", "127.0.0.1")
  NET_SERVER_PORT = NET_SERVER_PORT or settings:getInt("sample game", "NET_SERVER_PORT", 7001)
end

local NetSample = require("NetSample")

function Execute_init(event, param, eventType)
  NetSample.connect()
end

function Execute_protocol(protocol, id, eventType)
  NetSample.onProtocol(protocol, id)
end

-- The demo views' events ("DEMO_..."), which the canvas controls send to this state, go to the main
-- state, which runs the demos; the value is the click record's parameter, as text.
local function forwardDemoEvent(event, param)
  if string.sub(event, 1, 5) ~= "DEMO_" then return false end
  local value = param
  if type(param) == "userdata" then value = param.param end
  send_thread_msg(1, event, "string", value ~= nil and tostring(value) or "")
  return true
end

function Execute_eventDispatch(event, param, eventType)
  if forwardDemoEvent(event, param) then return end
  NetSample.onEvent(event, param)
end
