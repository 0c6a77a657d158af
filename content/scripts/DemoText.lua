-- The "text" demo view ("ui_text_demo"): a canvas half (columns, spacing, gradients, the distance-field
-- label with faces and a link, a count-down, a number roll, an input field) and a toolkit half that
-- moves under "Root/UI Root" while the view is open (a face label, a clock, a link, the slideshow).
-- Link and input events come back here and are echoed in "txtEcho".
local DemoText = {}

local UI_ROOT = "Root/UI Root"

local function control(view, name)
  local refresh = ResourceMgr.getComponent(view, "CRefreshView")
  return refresh and refresh:getEventComponent(name)
end

function DemoText.show(view)
  local uiRoot = SceneObject.FindByPath(UI_ROOT)
  local half = view.Transform:FindChild("toolkit")
  if uiRoot and half then
    half:SetParent(uiRoot.Transform, false)
    DemoText.half = half
  end
  DemoText.view = view
  local chat = control(view, "qlxChat")
  if chat then chat.text = CQuillex.MatchFace("Faces [01][02][03] <link=hero>hero</link>") end
  local count = control(view, "cntCount")
  if count then count:StartTime(3725) end
  local roll = control(view, "numRoll")
  if roll then roll:startCount(1000, 12345678 - 1000) end
  local faces = control(view, "lblFaces")
  if faces then faces.Text = "Faces #01 and #02, #00 none, #03!" end
end

function DemoText.close(view)
  local half = DemoText.half
  if half then half:SetParent(view.Transform, false) end
  DemoText.half = nil
  DemoText.view = nil
end

-- An event of the view (the name without "DEMO_"), with its value as text.
function DemoText.onEvent(view, event, value)
  local echo = control(view, "txtEcho")
  if not echo then return end
  if event == "DEMO_LINK" then
    echo.text = "link: " .. tostring(value)
    print("demo text link", value)
  elseif event == "DEMO_INPUT" then
    echo.text = "input: " .. tostring(value)
  end
end

return DemoText
