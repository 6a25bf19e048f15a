-- Controls: the interactable's own buttons. Colour repaints the runner with the next colour of the list;
-- the slider sets how fast it runs. Set in scene.json: "runnerPaint" (the runner's material).

local colours = { Color(0.2, 0.45, 1, 1), Color(0.3, 0.85, 0.3, 1), Color(0.9, 0.2, 0.6, 1), Color(1, 0.45, 0.1, 1) }
local next = 1

function Start()
  local runner = _env:Find("Runner")
  _env:Find("Colour Button").Button:AddListener(function()
    _env:Material_SetColor(runnerPaint, "_Color", colours[next])
    next = next % #colours + 1
  end)
  local slider = _env:Find("Speed Slider").Slider
  slider:AddListener(function(value) runner:CallAnyFunction("SetSpeed", value) end)
  runner:CallAnyFunction("SetSpeed", slider:GetValue())
end
