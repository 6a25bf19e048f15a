-- Tapper: turns its cube every frame; a tap starts a level, which the hub reports.

function Update()
  self.Transform:Rotate(Vector3(0.4, 1, 0), speed * Time.deltaTime)
end

function TouchBegin(touch)
  _env:LevelStarted("tap", 0)
end
