-- Tap Rush: tap as often as you can in ten seconds. The best score is saved between plays.
-- Set on the script in scene.json: "scoreText" (the object with the text), "target" (the box that
-- bounces), "popSound" (a sound) and "spark" (a template made at every tap).

local roundSeconds = 10
local timeLeft = 0
local score = 0
local best = 0

local function show(text)
  scoreText.WorldText:SetText(text)
end

local function endRound()
  if score > best then
    best = score
    _env:SaveData("best", best, true)
  end
  _env:LevelCompleted("rush", score)
  show("Time! " .. score .. " taps\nBest: " .. best .. "\nTap to play again")
end

function Start()
  best = _env:LoadData("best", 0)
  show("Tap to start\nBest: " .. best)
end

function Update()
  if timeLeft <= 0 then
    return
  end
  timeLeft = timeLeft - Time.deltaTime
  if timeLeft <= 0 then
    endRound()
  else
    show(score .. "\n" .. string.format("%.1f s", timeLeft))
  end
end

function TouchBegin(touch)
  if timeLeft <= 0 then
    score = 0
    timeLeft = roundSeconds
    _env:LevelStarted("rush", 0)
    return
  end
  score = score + 1
  self.AudioSource:PlayOneShot(popSound, 1, MixerGroup.Sfx)
  target.Transform:AnimatedPunchScale(Vector3(0.3, 0.3, 0.3), 0.2, 6, 0.5)
  _env:Instantiate(spark, nil, function(sparkObject)
    _env:Destroy(sparkObject, 0.6)
  end)
end
