-- TokenMoves: a player's piece. Its owner taps the board; the token asks the server to move there, and the
-- server, which keeps every score, moves it on every screen and counts the point.
-- Set on the script in scene.json: "label" (the text above the token).

local score = 0

local function startPosition(owner)
  -- Every peer places a token alike from its owner's id, so no position needs to be sent at spawn.
  local column = (owner - 1) % 4
  return Vector3(-2.25 + column * 1.5, 0.35, -1)
end

local function showScore()
  local who = self.Network.IsOwner and "You" or ("Player " .. self.Network.OwnerClientID)
  label.WorldText:SetText(who .. ": " .. score)
  if self.Network.IsOwner then
    label.WorldText:SetColor(Color(1, 0.82, 0.3, 1))
  else
    label.WorldText:SetColor(Color(0.45, 0.88, 1, 1))
  end
end

function OnNetworkSpawn()
  print("Token of player " .. self.Network.OwnerClientID .. " is here")
  self.Transform:SetPosition(startPosition(self.Network.OwnerClientID))
  if not _env.IsServer then
    showScore()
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
  self.Network:ServerRpc("Tap", Vector3(point.x, 0.35, point.z))
end

-- On the server: the sender's id comes from its connection, so a player can only move its own token.
function Tap(sender, point)
  if sender ~= self.Network.OwnerClientID then
    return
  end
  score = score + 1
  self.Transform:SetPosition(point)
  print("Player " .. sender .. " scored " .. score)
  self.Network:ClientRpc("Moved", point, score)
end

-- On every client. Numbers travel as decimals, so the score comes back to a whole number.
function Moved(point, newScore)
  score = math.floor(newScore + 0.5)
  self.Transform:SetPosition(point)
  showScore()
end
