-- The "sound" demo view ("ui_sound_demo"): a button with the click sound, the music on and off, the
-- master, music and sound volumes on sliders with their values, and a voice message sent and heard back.
local DemoSound = {
  MUSIC = "wav_bgm_sample",
  view = nil,
  -- The main script starts the music when the first scene is in.
  musicOn = true,
  -- The voice message's time-out of each request, in milliseconds.
  VOICE_TIMEOUT = 10000,
  voiceBusy = false,
  voiceRan = false,
}

local function control(name)
  local view = DemoSound.view
  if not view then return nil end
  local refresh = ResourceMgr.getComponent(view, "CRefreshView")
  return refresh and refresh:getEventComponent(name)
end

local function percent(value)
  return tostring(math.floor(value * 100 + 0.5)) .. "%"
end

-- The labels say the volumes the manager holds (a music volume set while no music plays stays as it was).
local function showVolumes()
  local master, music, sound = control("txtMasterVolume"), control("txtMusicVolume"), control("txtSoundVolume")
  if master then master:SetText("Master " .. percent(CSoundsManager.volume)) end
  if music then music:SetText("Music " .. percent(CSoundsManager.music_volume)) end
  if sound then sound:SetText("Sound " .. percent(CSoundsManager.sound_volume)) end
end

local function showMusic(on)
  local label = control("txtMusic")
  if label then label:SetText(on and "Music: on" or "Music: off") end
end

function DemoSound.show(view)
  DemoSound.view = view
  for name, value in pairs({ sldMaster = CSoundsManager.volume, sldMusic = CSoundsManager.music_volume, sldSound = CSoundsManager.sound_volume }) do
    local slider = control(name)
    if slider then slider:SetValue(value) end
  end
  showVolumes()
  showMusic(DemoSound.musicOn)
  -- "--demo sound" sends the voice message once when the view shows.
  if DEMO_NAME == "sound" and not DemoSound.voiceRan then DemoSound.voice() end
end

function DemoSound.close(view)
  DemoSound.view = nil
end

-- "on" plays the music (again on its player when it plays already), "off" stops it.
function DemoSound.music(value)
  local manager = CSoundsManager.getInstance()
  if value == "on" then manager:playSingleSound(DemoSound.MUSIC, 1)
  else manager:stopSingleSound(DemoSound.MUSIC) end
  DemoSound.musicOn = value == "on"
  showMusic(DemoSound.musicOn)
  print("demo sound music", value)
end

-- A slider moved: its value (0 to 1) as text.
function DemoSound.volume(which, value)
  local v = tonumber(value)
  if not v then return end
  local manager = CSoundsManager.getInstance()
  if which == "master" then
    CSoundsManager.volume = v
    -- The music's player takes the new master level at once.
    manager:setOneSingleSoundVolume(DemoSound.MUSIC, CSoundsManager.music_volume)
  elseif which == "music" then manager:setMusicVolume(DemoSound.MUSIC, v)
  else manager:setSoundVolume(v) end
  showVolumes()
end

local function showVoice(text)
  local label = control("txtVoice")
  if label then label:SetText(text) end
end

local function showVoiceText(text)
  local label = control("txtVoiceText")
  if label then label:SetText(text) end
end

local function voiceFailed(step, code)
  DemoSound.voiceBusy = false
  showVoice("Voice: " .. step .. " failed (" .. tostring(code) .. ")")
  print_error("demo sound: the voice message's " .. step .. " failed: " .. tostring(code))
end

-- The "Voice" button: one voice message's whole road with the prepared recording. The manager is
-- set up, asks for the message key, records, uploads, downloads the message back as a peer would,
-- plays it and asks for its text; each step starts from the event of the one before.
function DemoSound.voice()
  if DemoSound.voiceBusy then return end
  DemoSound.voiceBusy = true
  DemoSound.voiceRan = true
  local manager = CVoiceManager.getInstance()
  manager.OpenID = Game.player or "sample-player"
  manager:init()
  showVoice("Voice: asking for the key")
  showVoiceText("")
  manager:ApplyMessageKey(DemoSound.VOICE_TIMEOUT)
end

local voiceSteps = {}

function voiceSteps.VOICE_APPLY_MESSAGE_KEY_RESULT(manager, code)
  if code ~= "MESSAGE_KEY_GRANTED" then return voiceFailed("key", code) end
  showVoice("Voice: recording")
  -- The key counts once this event's handlers have run: record in the next frame.
  CLTimer.addTimer(0, function()
    manager:StartOfflineMessage(nil)
    manager:StopOfflineMessage()
    manager:UploadReccordFile(nil, DemoSound.VOICE_TIMEOUT)
    showVoice("Voice: uploading")
  end, false, 1)
end

function voiceSteps.VOICE_UPLOAD_RECCORD_RESULT(manager, data)
  if data.code ~= "OK" then return voiceFailed("upload", data.code) end
  DemoSound.voiceId = data.fileid
  showVoice(string.format("Voice: sent %.1f s, fetching it", data.seconds))
  manager:DownLoadRecordFile(data.fileid, nil, DemoSound.VOICE_TIMEOUT)
end

function voiceSteps.VOICE_DOWNLOAD_RECCORD_RESULT(manager, data)
  if data.code ~= "OK" then return voiceFailed("download", data.code) end
  showVoice("Voice: playing")
  manager:PlayDownLoadRecord(data.filepath)
end

function voiceSteps.VOICE_PLAY_RECCORD_RESULT(manager, data)
  if data.code ~= "OK" then return voiceFailed("playback", data.code) end
  showVoice("Voice: played, reading it")
  manager:SpeechToText(DemoSound.voiceId, 1, DemoSound.VOICE_TIMEOUT)
end

function voiceSteps.VOICE_SPEECH_TO_TEXT_RESULT(manager, data)
  if data.code ~= "OK" then return voiceFailed("speech to text", data.code) end
  DemoSound.voiceBusy = false
  showVoice("Voice: done")
  showVoiceText("\"" .. tostring(data.result) .. "\"")
  print("voice text", data.result)
end

-- A voice event (see CVoiceManager): shown, printed, and the next step started.
function DemoSound.voiceEvent(event, param)
  local step = voiceSteps[event]
  if not step then return end
  print("voice " .. event, type(param) == "string" and param or param.code)
  step(CVoiceManager.getInstance(), param)
end

return DemoSound
