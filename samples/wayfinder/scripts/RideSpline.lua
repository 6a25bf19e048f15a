-- RideSpline: the platform goes round the track's spline once every "lapSeconds", facing along it.
-- Set on the script in scene.json: "track" (the object with the spline container) and "lapSeconds".

local t = 0

function Update()
  t = (t + Time.deltaTime / lapSeconds) % 1
  local spline = track.SplineContainer
  self.Transform:SetPosition(spline:EvaluatePosition(t))
  self.Transform:SetForward(spline:EvaluateTangent(t))
end
