-- The main state's start script: the event dispatcher of the main work. Messages from the other
-- states and from the framework arrive once a frame as one batch ("main_work_update"). When the
-- network shares the main thread (MERGE_THREAD), this state also has "CLNetwork" and the buffer
-- functions, and runs the server dialogue itself.

local NetSample = CLNetwork and require("NetSample")

local handlers = {}

-- batch is an array of MsgNode, from 0, oldest first.
function handlers.main_work_update(batch)
  for i = 0, batch.Length - 1 do
    local node = batch[i]
    local list = Game.messages
    list[#list + 1] = node.id
    local handler = handlers[node.id]
    if handler then handler(node.msg, 0)
    elseif NetSample then NetSample.onEvent(node.id, node.msg) end
  end
end

function handlers.MAIN_START()
  print("main", "MAIN_START")
end

function handlers.START_SCRIPT_DONE(from)
  print("main", "start script done", from)
end

function Execute_init(event, param, eventType)
  Game.initialised = true
  if NetSample then NetSample.connect() end
end

-- Received messages (MERGE_THREAD on): the protocol id arrives as decimal text.
function Execute_protocol(protocol, id, eventType)
  if NetSample then NetSample.onProtocol(protocol, id) end
end

function Execute_eventDispatch(event, param, eventType)
  local handler = handlers[event]
  if handler then handler(param, eventType)
  elseif NetSample then NetSample.onEvent(event, param) end
end
