-- The main state's start script: the event dispatcher of the main work. Messages from the other
-- states and from the framework arrive once a frame as one batch ("main_work_update"). When the
-- network shares the main thread (MERGE_THREAD), this state also has "CLNetwork" and the buffer
-- functions, and runs the server dialogue itself.

-- With the network on this thread, the game server's address comes from the settings (unless a test
-- or tool set it already); the network state's start script does the same otherwise.
if CLNetwork then
  local settings = GlobalPath and GlobalPath.Settings
  if settings then
    NET_SERVER_IP = NET_SERVER_IP or settings:getString("sample game", "NET_SERVER_IP", "127.0.0.1")
    NET_SERVER_PORT = NET_SERVER_PORT or settings:getInt("sample game", "NET_SERVER_PORT", 7001)
  end
end
local NetSample = CLNetwork and require("NetSample")
local DemoBar = require("DemoBar")
local DemoWorld = require("DemoWorld")

-- The sample game's first scene shows the player's name once the login is through.
local PLAYER_NAME = "SampleHud/player_name"

local function show_player()
  local name = Game.player
  if not name or not ResourceMgr then return end
  local label = ResourceMgr.getComponent(SceneObject.FindByPath(PLAYER_NAME), "CText")
  if label then
    -- The language texts mark the name's place with {0}.
    label.text = (GlobalLanguage.LValue("LAN_LOGIN_OK"):gsub("{0}", function() return name end))
    print("main", "player shown", name)
  end
end

-- The sample game's music plays from the moment its first scene is in (one instance, by name).
local MUSIC = "wav_bgm_sample"

Game.onLevelLoaded = function(level)
  show_player()
  DemoBar.levelLoaded(level)
  if level ~= 5 then DemoWorld.leave() end
  if level == 1 and CSoundsManager then
    CSoundsManager.getInstance():playSingleSound(MUSIC, 1)
    print("main", "music", MUSIC)
  end
end

local handlers = {}

-- batch is an array of MsgNode, from 0, oldest first.
function handlers.main_work_update(batch)
  for i = 0, batch.Length - 1 do
    local node = batch[i]
    local list = Game.messages
    list[#list + 1] = node.id
    local handler = handlers[node.id]
    if handler then handler(node.msg, 0)
    elseif DemoBar.onEvent(node.id, node.msg) then
    elseif NetSample then NetSample.onEvent(node.id, node.msg) end
  end
end

function handlers.MAIN_START()
  print("main", "MAIN_START")
  CSceneManager.getInstance():LoadSceneSingle(1)
end

function handlers.LOGIN_OK(name)
  Game.player = name
  show_player()
  DemoBar.login()
end

-- A button of the demo bar: the name of the demo view to open.
function handlers.DEMO_OPEN(param)
  DemoBar.openView(DemoBar.value(param))
end

-- The sound demo's controls: the music on or off, and a slider's new volume (see DemoSound.lua).
function handlers.DEMO_SOUND_MUSIC(param) require("DemoSound").music(DemoBar.value(param)) end
function handlers.DEMO_SOUND_MASTER(param) require("DemoSound").volume("master", DemoBar.value(param)) end
function handlers.DEMO_SOUND_MUSIC_VOLUME(param) require("DemoSound").volume("music", DemoBar.value(param)) end
function handlers.DEMO_SOUND_SOUND(param) require("DemoSound").volume("sound", DemoBar.value(param)) end
-- The sound demo's voice message: its button, and the voice manager's five events.
function handlers.DEMO_SOUND_VOICE() require("DemoSound").voice() end
for _, event in ipairs({ "VOICE_APPLY_MESSAGE_KEY_RESULT", "VOICE_UPLOAD_RECCORD_RESULT", "VOICE_DOWNLOAD_RECCORD_RESULT",
    "VOICE_PLAY_RECCORD_RESULT", "VOICE_SPEECH_TO_TEXT_RESULT" }) do
  handlers[event] = function(param) require("DemoSound").voiceEvent(event, param) end
end

-- The world demo (scene 5): its centre avatar is in; the player's avatar is ready; an attack ended;
-- a clip event of any avatar (a direct message).
function handlers.WORLD_READY(target)
  DemoWorld.ready(target)
end

function handlers.WORLD_PLAYER_READY(avatar)
  DemoWorld.playerReady(avatar)
end

function handlers.WORLD_ATTACK_DONE()
  DemoWorld.attackDone()
end

handlers.main_event_ava_anima_event = function(param)
  DemoWorld.clipEvent(param)
end

-- The world demo's walk: the recorder's step messages (direct), the player's arrival at the tapped point.
handlers.main_event_player_move = function(text)
  DemoWorld.step(text)
end

function handlers.WORLD_PLAYER_ARRIVED()
  DemoWorld.arrived()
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
  elseif DemoBar.onEvent(event, param) then
  elseif NetSample then NetSample.onEvent(event, param) end
end
