-- Runner: runs from wall to wall along x; every hit on a wall shakes the camera.
-- Set on the script in scene.json: "speed" (units per second) and "reach" (where the walls stand, either side of the middle).

local heading = 1

function Start()
  eye = _env:Find("Main Camera").Camera
end

function Update()
  local at = self.Transform:GetPosition()
  local x = at.x + heading * speed * Time.deltaTime
  if x > reach or x < -reach then
    x = math.max(-reach, math.min(reach, x))
    heading = -heading
    eye:Shake(0.6, 0.4, 0)
  end
  self.Transform:SetPosition(Vector3(x, at.y, at.z))
end

-- The speed slider calls this.
function SetSpeed(value)
  speed = value
end
