-- SparkRise: the spark rises and shrinks until Tap Rush destroys it.

function Update()
  self.Transform:Translate(Vector3(0, 3 * Time.deltaTime, 0))
  self.Transform:SetScale(self.Transform:GetLocalScale() * (1 - 2 * Time.deltaTime))
end
