-- Spinner: turns the object it sits on and gives it a new colour on every tap.
-- "speed" (degrees per second) is set on the script in scene.json.

local material

function Start()
  -- The renderer's own copy of its first material, so the colour change stays on this object.
  material = self.Renderer:GetMaterial(1)
end

function Update()
  self.Transform:Rotate(Vector3(0, 1, 0), speed * Time.deltaTime)
end

function TouchBegin(touch)
  _env:Material_SetColor(material, "_Color", Random.Color())
end
