-- ConfettiPiece: flies off in a random direction, falls and tumbles.
-- It comes with the Confetti downloadable, not with the main bundle.

local velocity

function Start()
  velocity = Vector3(Random.Range(-2, 2), Random.Range(3, 5), Random.Range(-1, 1))
end

function Update()
  local dt = Time.deltaTime
  velocity = velocity + Vector3(0, -9 * dt, 0)
  self.Transform:SetLocalPosition(self.Transform:GetLocalPosition() + velocity * dt)
  self.Transform:Rotate(Vector3(1, 1, 0), 400 * dt)
end
