-- The "sound" demo view ("ui_sound_demo"): a button with the click sound, the music on and off, and the
-- master, music and sound volumes on sliders with their values.
local DemoSound = {
  MUSIC = "wav_bgm_sample",
  view = nil,
  -- The main script starts the music when the first scene is in.
  musicOn = true,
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

return DemoSound
