-- Tweens of the object "Box", registered with its own registry.
events = {}

local function note(...)
  events[#events + 1] = table.concat({...}, " ")
end

function Start()
  box = _env:Find("Box")
  tweens = box.CommonKorvaneTween
end

function MoveAndGrow()
  local move = tweens:Animated_CreateAnimated(box.Transform:AnimatedMove(Vector3(10, 0, 0), 1, false))
  local grow = tweens:Animated_CreateAnimated(box.Transform:AnimatedScale(2, 1))
  tweens:Animated_Ease(move, 0)
  tweens:Animated_OnComplete(move, note, "moved", 1)
  tweens:Animated_OnComplete(grow, note, "grown", 2)
  local chain = tweens:Animated_CreateSequence()
  tweens:Animated_Append(chain, { animated = move })
  tweens:Animated_AppendInterval(chain, 0.5)
  tweens:Animated_Append(chain, { animated = grow })
  tweens:Animated_AppendCallback(chain, note, "chain done")
  tweens:Animated_OnKill(chain, note, "chain killed")
  return chain
end

function Move(autoPlay)
  moving = tweens:Animated_CreateAnimated(box.Transform:AnimatedMove(Vector3(10, 0, 0), 1, false), autoPlay)
  tweens:Animated_Ease(moving, 0)
  tweens:Animated_OnComplete(moving, note, "moved")
  tweens:Animated_OnKill(moving, function() note("killed") end)
  return moving
end
