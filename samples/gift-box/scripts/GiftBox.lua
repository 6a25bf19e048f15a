-- Gift Box: tap the box and it bursts into confetti. The confetti is not in this bundle: it is a
-- downloadable, fetched the first time the box is tapped and reused after that.

local confetti
local loading = false

local function burst()
  _env:Instantiate(confetti, self, function(burstObject)
    _env:Destroy(burstObject, 2)
  end)
  -- A transform's tween runs once a tween registry takes charge of it.
  self.CommonKorvaneTween:Animated_CreateAnimated(self.Transform:AnimatedPunchScale(Vector3(0.4, 0.4, 0.4), 0.3, 8, 0.5))
end

local function loaded(asset)
  loading = false
  confetti = asset
  burst()
end

local function failed()
  loading = false
  print("No confetti today: tap to try again")
end

function TouchBegin(touch)
  if confetti then
    burst()
  elseif not loading then
    loading = true
    linker:LoadAsset("Confetti", loaded, failed)
  end
end
