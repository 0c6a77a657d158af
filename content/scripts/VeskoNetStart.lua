-- The network state's start script: the entry functions of the network thread. The dialogue with
-- the game server lives in the module "NetSample".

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
