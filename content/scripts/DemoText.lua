-- The "text" demo view ("ui_text_demo"): fills what the template leaves to the scripts.
local DemoText = {}

function DemoText.show(view)
end

function DemoText.close(view)
end

return DemoText
