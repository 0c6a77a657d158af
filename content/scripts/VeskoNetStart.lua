-- The network state's start script: the entry functions of the network thread. The dialogue with
-- the game server lives in the module "NetSample".

-- The game server's address from the settings, unless a test or tool set it already. This state has
-- none of the framework's wrappers at first: it takes the two it reads the settings with.
RegisterWrapModule(1, "IniFileWrap")
RegisterWrapModule(1, "GlobalPathWrap")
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

function Execute_eventDispatch(event, param, eventType)
  NetSample.onEvent(event, param)
end
