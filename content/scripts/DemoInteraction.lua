-- The "interaction" demo view ("ui_demo_controls", with its toolkit half "ui_demo_toolkit"): the
-- controls are wired on the view itself (InteractionDemo); the script fetches the part package
-- "part_demo" that the view's download bar follows.
local DemoInteraction = {}

function DemoInteraction.show(view)
  local version = CGameVersion and CGameVersion.getInstance()
  if not version then
    print_error("demo interaction: no version logic to fetch the part package from")
    return
  end
  version:start_install_partPackage("part_demo", function(ok) print("demo part package", tostring(ok)) end, false)
end

function DemoInteraction.close(view)
end

return DemoInteraction
