-- The start-up script of the sample game. It runs in the start-up state while the start screen
-- shows; the start-up routine raises "GAME_START" once the start package is up to date.

StartScript = { events = {} }

local handlers = {}

function handlers.GAME_START()
  print("vesko_start", "GAME_START")
  -- Tell the main work that the start-up script has run.
  send_thread_msg(1, "START_SCRIPT_DONE", "string", "vesko_start")
end

function Execute_eventDispatch(event, param, eventType)
  StartScript.events[#StartScript.events + 1] = event
  local handler = handlers[event]
  if handler then handler(param, eventType) end
end
