-- The demo bar along the top of the sample game's first scene ("ui_demo_bar", opened after the login)
-- and the demo views its buttons open, one at a time.
--
-- Adding a demo view takes two entries:
--   1. here, in DemoBar.views: its name (what its button sends) = { bundle = the view's bundle and
--      template name, show = an optional function(view) that fills the opened view, close = an
--      optional function(view) run before it goes, hidesName = true when it covers the scene's name line,
--      onEvent = an optional function(view, event, value)
--      for the view's own events (named "DEMO_...", the value as text) };
--   2. in content/bundles/ui_demo_bar/ui_demo_bar.template.json: one button under "bar" (a copy of
--      "btnText" moved 144 to the right of the last button), whose CButton sends "DEMO_OPEN" with the name as StrParam.
-- "./run --demo NAME" opens the view at the login; once it is shown the log says "demo NAME shown".

local DemoBar = {
  views = {
    text = { hidesName = true, bundle = "ui_text_demo", show = function(view) require("DemoText").show(view) end,
      close = function(view) require("DemoText").close(view) end,
      onEvent = function(view, event, value) require("DemoText").onEvent(view, event, value) end },
    interaction = { bundle = "ui_demo_controls", show = function(view) require("DemoInteraction").show(view) end,
      close = function(view) require("DemoInteraction").close(view) end },
    sound = { hidesName = true, bundle = "ui_sound_demo", show = function(view) require("DemoSound").show(view) end,
      close = function(view) require("DemoSound").close(view) end },
    lists = { hidesName = true, bundle = "ui_lists_demo", show = function(view) require("DemoLists").show(view) end,
      close = function(view) require("DemoLists").close(view) end },
    -- Not a view: the world demo's scene.
    world = { scene = 5 },
  },
  BAR = "ui_demo_bar",
  -- The scene's name line: the views that cover the middle of the screen hide it while they are open.
  NAME_LINE = "SampleHud/player_name",
  bar = nil,
  open = nil,      -- { name, object, entry } of the view shown
}

function DemoBar.known()
  local names = {}
  for name in pairs(DemoBar.views) do names[#names + 1] = name end
  table.sort(names)
  return table.concat(names, ", ")
end

-- A name the bar does not know is refused with the names it does know.
function DemoBar.check(name)
  if DemoBar.views[name] then return true end
  print_error("demo: no demo view named '" .. tostring(name) .. "'; the known ones: " .. DemoBar.known())
  return false
end

-- The bar, once the player is in (scene 1); it stays over the demo views.
function DemoBar.showBar()
  if DemoBar.bar then return DemoBar.bar end
  local bar = ResourceMgr.load(DemoBar.BAR)
  if not bar then
    print_error("demo: the bar " .. DemoBar.BAR .. " did not load")
    return nil
  end
  DemoBar.bar = bar
  CRynUIManager.getInstance():AddViewBase(DemoBar.BAR, ResourceMgr.getComponent(bar, "CRynViewBase"))
  print("demo bar shown")
  return bar
end

-- Closes the view shown, if any.
function DemoBar.closeView()
  local open = DemoBar.open
  if not open then return end
  DemoBar.open = nil
  if open.entry.close then open.entry.close(open.object) end
  -- The scene may have gone with its name line (a scene load closes the view too).
  local nameLine = open.nameLine
  if nameLine then pcall(function() nameLine.Active = true end) end
  CRynUIManager.getInstance():RemoveViewBase(open.entry.bundle)
  ResourceMgr.recoverObject(open.object)
end

-- Opens a demo view by name, closing the one shown.
function DemoBar.openView(name)
  if not DemoBar.check(name) then return end
  local entry = DemoBar.views[name]
  if DemoBar.open and DemoBar.open.name == name then return end
  DemoBar.closeView()
  if entry.scene then
    print("demo " .. name .. " shown")
    CSceneManager.getInstance():LoadSceneSingle(entry.scene)
    return
  end
  local view = ResourceMgr.load(entry.bundle)
  if not view then
    print_error("demo: the view " .. entry.bundle .. " did not load")
    return
  end
  DemoBar.open = { name = name, object = view, entry = entry }
  if entry.hidesName then
    local nameLine = SceneObject and SceneObject.FindByPath(DemoBar.NAME_LINE)
    if nameLine then
      nameLine.Active = false
      DemoBar.open.nameLine = nameLine
    end
  end
  CRynUIManager.getInstance():AddViewBase(entry.bundle, ResourceMgr.getComponent(view, "CRynViewBase"))
  if entry.show then entry.show(view) end
  print("demo " .. name .. " shown")
end

-- An event of the open view ("DEMO_..." other than the bar's own); true when the view took it.
function DemoBar.onEvent(event, param)
  local open = DemoBar.open
  if not open or not open.entry.onEvent or string.sub(event, 1, 5) ~= "DEMO_" then return false end
  open.entry.onEvent(open.object, event, DemoBar.value(param))
  return true
end

-- The bar leaves with scene 1 (the world's scene has its own legend), and the view with it.
function DemoBar.levelLoaded(level)
  -- Back on scene 1 after the login (from the world's "Back"): the bar again.
  if level == 1 and DemoBar.loggedIn then DemoBar.showBar() end
  if level == 1 or not DemoBar.bar then return end
  DemoBar.closeView()
  CRynUIManager.getInstance():RemoveViewBase(DemoBar.BAR)
  ResourceMgr.recoverObject(DemoBar.bar)
  DemoBar.bar = nil
end

-- The login is through: the bar, and the view the executable asked for (--demo NAME).
function DemoBar.login()
  DemoBar.loggedIn = true
  DemoBar.showBar()
  if DEMO_NAME and DemoBar.views[DEMO_NAME] then DemoBar.openView(DEMO_NAME) end
end

-- A demo event's value: the text itself (handed on by the network state), or the click record's
-- parameter (events that reach this state directly).
function DemoBar.value(param)
  if type(param) == "string" or param == nil then return param end
  return param.param
end

-- Names asked for on the command line are checked at once, before the login.
if DEMO_NAME then DemoBar.check(DEMO_NAME) end

return DemoBar
