-- Loaded first in the main state, right after the binding layer's base script. The print family
-- is not registered yet here, so nothing in this file prints.

Game = {
  started = false,
  level = -1,
  quitting = false,
  messages = {},
}

function Main()
  Game.started = true
end

function OnLevelWasLoaded(level)
  Game.level = level
  if Game.onLevelLoaded then Game.onLevelLoaded(level) end
end

function OnApplicationQuit()
  Game.quitting = true
end
