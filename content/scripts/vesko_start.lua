-- The start-up script of the sample game. It runs in the start-up state while the start screen
-- shows; the start-up routine raises "GAME_START" once the start package is up to date. From there
-- it drives the update: the version list, the packaged installs, every package of the list, with
-- the update panel showing the progress, and then it hands over to the main work.

StartScript = { events = {} }

local UPDATE_PANEL = "Root/UI Root/ui_part_asset_loading"
-- Downloads up to this size (in MB) start without asking first.
local SIZE_ADVICE = 64

local handlers = {}

local function step(...)
  print("vesko_start", ...)
end

local function text(key)
  return GlobalLanguage.LValue(key)
end

-- A box with one button; the answer comes back as the event named, and reruns what failed.
local function ask_retry(message, event)
  step("box", message)
  CGameUpdate.getInstance():ShowMessageBos(text(message), text("LAN_Confirm"), "", event)
end

-- The network shares the main thread when the user setting or the sample settings say so.
local function merge_thread_setting()
  local value = GlobalConfigure.get_value("MERGE_THREAD")
  if value == "" then value = GlobalPath.Settings:getString("sample game", "MERGE_THREAD", "0") end
  return value == "1"
end

-- The start view goes; the update panel (UIPartAssetLoadingView) opens with the installer's values at 0.
local function show_update_panel()
  local view = CGameUIStartView.getInstance()
  if view then view:Close() end
  local panel = SceneObject.FindByPath(UPDATE_PANEL, true)
  if panel then panel.Active = true end
  CGameFileUpdate.ResetProgress()
end

local function hide_update_panel()
  local panel = SceneObject.FindByPath(UPDATE_PANEL, true)
  if panel then panel.Active = false end
end

local function finish()
  step("finish")
  hide_update_panel()
  -- Tell the main work that the start-up script has run.
  send_thread_msg(1, "START_SCRIPT_DONE", "string", "vesko_start")
  CGameStart.getInstance():Finish(0)
end

local function update_packages()
  step("start_update")
  CGameVersion.getInstance():start_update(function(ok)
    step("start_update", ok)
    if ok then finish() else ask_retry("LAN_UPDATE_FAILED", "START_RETRY_UPDATE") end
  end)
end

local function install_packaged()
  step("start_install")
  CGameVersion.getInstance():start_install(
    function(needed) step("start_install", "installing", needed) end,
    function(done)
      step("start_install", "done", done)
      update_packages()
    end)
end

local function fetch_list()
  step("start_get_assets_update_list")
  CGameVersion.getInstance():start_get_assets_update_list(function(ok)
    step("start_get_assets_update_list", ok)
    if ok then install_packaged() else ask_retry("LAN_NETWORK_ERROR", "START_RETRY_LIST") end
  end)
end

function handlers.GAME_START()
  step("GAME_START")
  local ok, info = pcall(require, "start_info")
  if ok and type(info) == "table" then step("start package", info.revision) end
  GlobalConfigure.MERGE_THREAD = merge_thread_setting()
  step("MERGE_THREAD", GlobalConfigure.MERGE_THREAD)
  CGameVersion.size_advice = SIZE_ADVICE
  -- Progress of the update service's steps comes back as ProgressInfo records.
  CGameUpdate.getInstance().SendUpdateProgress = true
  if not CGameVersion.getInstance() then
    step("no version logic in this scene: nothing to update")
    return
  end
  show_update_panel()
  fetch_list()
end

-- A box's answer: true for its (only) button.
function handlers.START_RETRY_LIST() fetch_list() end
function handlers.START_RETRY_UPDATE() update_packages() end

-- A progress report of the update service: shown, then handed back to its pool.
function handlers.START_PROGRESS(info)
  if info.RetCode ~= 1 then step("progress", info.RetCode, info.FileName) end
  CGameUpdate.getInstance():UpdateFinish(info)
end

function Execute_eventDispatch(event, param, eventType)
  StartScript.events[#StartScript.events + 1] = event
  local handler = handlers[event]
  if handler then handler(param, eventType) end
end
