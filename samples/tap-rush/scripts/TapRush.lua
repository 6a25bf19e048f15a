-- Tap Rush: tap as often as you can in ten seconds. The best score is saved between plays.
-- Set on the script in scene.json: "target" (the box that bounces), "scoreBar" (grows with the
-- score), "bestMark" (stands at the best score), "spark" (a template made at every tap) and
-- "popSound" (the tap's sound, played by the Game object's audio source).

local roundSeconds = 10
local barStep = 0.1 -- the bar's growth per tap
local timeLeft = 0
local score = 0
local best = 0

local function showScore()
  scoreBar.Transform:SetScale(Vector3(score * barStep, 1, 1))
end

local function showBest()
  local mark = bestMark.Transform:GetLocalPosition()
  local barStart = scoreBar.Transform:GetLocalPosition()
  bestMark.Transform:SetLocalPosition(Vector3(barStart.x + best * barStep, mark.y, mark.z))
end

local function endRound()
  if score > best then
    best = score
    _env:SaveData("best", best, true)
    showBest()
  end
  _env:LevelCompleted("rush", score)
  print("Time! " .. score .. " taps, best " .. best .. ". Tap to play again")
end

function Start()
  best = _env:LoadData("best", 0)
  showBest()
end

function Update()
  if timeLeft <= 0 then
    return
  end
  timeLeft = timeLeft - Time.deltaTime
  if timeLeft <= 0 then
    endRound()
  end
end

function TouchBegin(touch)
  if timeLeft <= 0 then
    score = 0
    timeLeft = roundSeconds
    showScore()
    _env:LevelStarted("rush", 0)
    return
  end
  score = score + 1
  showScore()
  self.AudioSource:PlayOneShot(popSound, 1, 2) -- 2: the interactable's effects group
  -- A transform's tween runs once a tween registry takes charge of it.
  target.CommonKorvaneTween:Animated_CreateAnimated(target.Transform:AnimatedPunchScale(Vector3(0.3, 0.3, 0.3), 0.2, 6, 0.5))
  _env:Instantiate(spark, nil, function(sparkObject)
    _env:Destroy(sparkObject, 0.6)
  end)
end
