-- TokenMoves: a player's token. Where its owner taps, the owner writes the token's "target", which every
-- screen follows; the tap also asks the server for a point. The server, which alone writes "score", counts
-- it and cheers the token on every screen.
-- Set on the script in scene.json: "label" (the text above the token).

local function startPosition(owner)
  local column = (owner - 1) % 4
  return Vector3(-1.8 + column * 1.2, 0.35, -1)
end

local function showScore(score)
  local points = math.floor((score or 0) + 0.5) -- numbers travel as decimals
  local who = self.Network.IsOwner and "You" or ("Player " .. self.Network.OwnerClientID)
  label.WorldText:SetText(who .. ": " .. points)
  if self.Network.IsOwner then
    label.WorldText:SetColor(Color(1, 0.82, 0.3, 1))
  else
    label.WorldText:SetColor(Color(0.45, 0.88, 1, 1))
  end
end

function OnNetworkSpawn()
  print("Token of player " .. self.Network.OwnerClientID .. " is here")
  self.Transform:SetPosition(startPosition(self.Network.OwnerClientID))
  self.Network:OnChangedNetworkVariableEvent("target", function(previous, target)
    self.Transform:SetPosition(target)
  end)
  if _env.IsServer then
    return
  end
  self.Network:OnChangedNetworkVariableEvent("score", function(previous, score)
    showScore(score)
  end)
  showScore(self.Network:GetNetworkVariable("score", 0))
  if self.Network.IsOwner then
    self.Network:SetNetworkVariable("target", startPosition(self.Network.OwnerClientID))
  end
end

function OnNetworkDespawn()
  print("Token of player " .. self.Network.OwnerClientID .. " is gone")
end

function TouchBegin(touch)
  -- Every token hears every tap; only the tapping player's own token acts on it.
  if _env.IsServer or not self.Network.IsOwner then
    return
  end
  local ground = _env:Plane_GetPlane(Vector3(0, 1, 0), Vector3(0, 0, 0))
  local point = _env:Canvas_ScreenToWorld(Vector3(touch.position.x, touch.position.y, 0), ground)
  self.Network:SetNetworkVariable("target", Vector3(point.x, 0.35, point.z))
  self.Network:ServerRpc("Tap")
end

-- On the server. The sender's id comes from its connection, so nobody scores for another's token.
function Tap(sender)
  if sender ~= self.Network.OwnerClientID then
    return
  end
  local score = self.Network:GetNetworkVariable("score", 0) + 1
  self.Network:SetNetworkVariable("score", score)
  print("Player " .. sender .. " scored " .. math.floor(score))
  self.Network:ClientRpc("Cheer", sender)
end

-- On every client: the scoring token jumps.
function Cheer(player)
  print("Player " .. math.floor(player) .. " scored")
  self.CommonKorvaneTween:Animated_CreateAnimated(self.Transform:AnimatedPunchScale(Vector3(0.3, 0.3, 0.3), 0.2, 6, 0.5))
end
