-- The "lists" demo view ("ui_lists_demo", a canvas) and its toolkit half ("ui_lists_demo_toolkit", under
-- "Root/UI Root"): fills the lists the templates leave to the scripts.
local DemoLists = { toolkit = nil }

local ROWS, OPEN_AT = 10000, 5000
local TINTS = {
  Color.New(0.86, 0.36, 0.30, 1),
  Color.New(0.32, 0.72, 0.42, 1),
  Color.New(0.32, 0.48, 0.88, 1),
}

-- The list tells which rows its objects show now: row first + k in the k-th refresh root.
local function fillRows(list, first, count)
  for k = 0, count - 1 do
    local root = list:GetUpdateItemsRefreshItemByIndex(k)
    local index = first + k
    root:getEventComponent("imgRow").Color = TINTS[index % 3 + 1]
    root:getEventComponent("txtRow"):SetText("Row " .. index)
  end
end

local function fillBadges(view, first, count)
  for k = 0, count - 1 do
    view:GetUpdateItemsRefreshItemByIndex(k):getEventComponent("txtBadge"):SetText(tostring(first + k + 1))
  end
end

local function showToolkit()
  local uiRoot = SceneObject.FindByPath("Root/UI Root")
  local toolkit = uiRoot and ResourceMgr.load("ui_lists_demo_toolkit")
  if not toolkit then
    print_error("demo: the toolkit half ui_lists_demo_toolkit did not load")
    return
  end
  DemoLists.toolkit = toolkit
  toolkit.Transform:SetParent(uiRoot.Transform, false)
  local refresh = ResourceMgr.getComponent(toolkit, "CRefreshView")
  local grid = refresh:getEventComponent("gridCells")
  -- Lined up before the grid's first frame, so its line length is set here.
  grid:resetSize()
  grid:addItemCountEnd(60)
  grid:showCountSizeList()
  for i = 0, 59 do
    local cell = ResourceMgr.getComponent(grid:getItemByIndex(i), "CRefreshItem")
    local label = cell:getEventComponent("lblCell")
    label.Font = DynamicFont.System
    label.Text = tostring(i + 1)
  end
  for _, name in ipairs({ "lblTop", "lblBottom" }) do refresh:getEventComponent(name).Font = DynamicFont.System end
  refresh:getEventComponent("sortPlace"):Open(1, false)
  grid:updateBackSize()
end

function DemoLists.show(view)
  local refresh = ResourceMgr.getComponent(view, "CRefreshView")
  local list = refresh:getEventComponent("lstRows")
  list:InstantiateItemsToItem(OPEN_AT, 0)
  list:SetItemsCountAndCallBack(ROWS, fillRows)
  -- Every body folds, then the second opens, and the list lays itself out.
  refresh:getEventComponent("foldSections"):TestFold(3)
  refresh:getEventComponent("lstBadges"):SetUpdateItemsCallBack(fillBadges)
  refresh:getEventComponent("subSlot"):AsynLoadSubUI("ui_lists_demo_sub", function(slot) print("demo lists sub-view attached") end)
  showToolkit()
end

function DemoLists.close(view)
  local refresh = ResourceMgr.getComponent(view, "CRefreshView")
  refresh:getEventComponent("subSlot"):Release(true)
  if DemoLists.toolkit then
    ResourceMgr.recoverObject(DemoLists.toolkit)
    DemoLists.toolkit = nil
  end
end

return DemoLists
