-- Spinner: turns the object it sits on and gives it a new colour on every tap.
-- Set on the script in scene.json: "speed" (degrees per second) and "gemMaterial" (the material the
-- gem is drawn with; it is a material file, so every object drawn with it takes the new colour).

function Update()
  self.Transform:Rotate(Vector3(0, 1, 0), speed * Time.deltaTime)
end

function TouchBegin(touch)
  _env:Material_SetColor(gemMaterial, "_Color", Random.Color())
end
