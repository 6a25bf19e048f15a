-- Gift Box: tap the box and it bursts into confetti. The confetti is not in this bundle: it is a
-- downloadable, fetched the first time the box is tapped and reused after that.
-- Set on the script in scene.json: "label" (the object with the text).

local confetti
local loading = false

local function burst()
  _env:Instantiate(confetti, self, function(burstObject)
    _env:Destroy(burstObject, 2)
  end)
  self.Transform:AnimatedPunchScale(Vector3(0.4, 0.4, 0.4), 0.3, 8, 0.5)
end

local function loaded(asset)
  loading = false
  confetti = asset
  label.WorldText:SetText("Tap again!")
  burst()
end

local function failed()
  loading = false
  label.WorldText:SetText("No confetti today.\nTap to try again")
end

function TouchBegin(touch)
  if confetti then
    burst()
  elseif not loading then
    loading = true
    label.WorldText:SetText("Opening...")
    linker:LoadAsset("Confetti", loaded, failed)
  end
end
