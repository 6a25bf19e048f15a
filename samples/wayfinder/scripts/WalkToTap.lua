-- WalkToTap: tap the ground and the agent finds its way there, round the blocks and over the gap by
-- the jump between the two yellow pads. Set on the script in scene.json: "marker" (shown where you tapped).

function TouchBegin(touch)
  local ground = _env:Plane_GetPlane(Vector3(0, 1, 0), Vector3(0, 0, 0))
  local point = _env:Canvas_ScreenToWorld(Vector3(touch.position.x, touch.position.y, 0), ground)
  local target = Vector3(point.x, 0, point.z)
  marker.Transform:SetPosition(target + Vector3(0, 0.02, 0))
  self.NavMeshAgent:SetDestination(target)
end
