-- WalkToTap: tap the ground and the figure turns and walks there; sparks burst where you tapped, and a
-- trail follows its feet. Set on the script in scene.json: "sparks" (the object with the burst).

local speed = 1.6   -- metres a second, matched to the walk's stride
local turnRate = 8  -- how quickly it turns to face where it goes
local target = nil

function TouchBegin(touch)
  local ground = _env:Plane_GetPlane(Vector3(0, 1, 0), Vector3(0, 0, 0))
  local point = _env:Canvas_ScreenToWorld(Vector3(touch.position.x, touch.position.y, 0), ground)
  target = Vector3(point.x, 0, point.z)
  sparks.Transform:SetPosition(target)
  sparks.ParticleSystem:Play()
  self.Animator:SetBool("Walking", true)
end

function Update()
  if target == nil then
    return
  end
  local here = self.Transform:GetPosition()
  local to = Vector3(target.x - here.x, 0, target.z - here.z)
  local distance = to.magnitude
  if distance < 0.05 then
    target = nil
    self.Animator:SetBool("Walking", false)
    return
  end
  local step = math.min(distance, speed * Time.deltaTime)
  local direction = to * (1 / distance)
  local facing = Vector3.Lerp(self.Transform:GetForward(), direction, math.min(1, turnRate * Time.deltaTime))
  self.Transform:SetForward(facing)
  self.Transform:SetPosition(here + direction * step)
end
