-- Match: says how the match is going. Set on the script in scene.json: "status" (a text above the board).

local players = 0

local function show(text)
  status.WorldText:SetText(text)
end

function NetworkStart()
  if _env.IsServer then
    print("Match " .. tostring(_env.MatchID) .. " is open")
  else
    show("Tap to move your token")
  end
end

function NetworkStop()
  show("Connecting...")
end

function OnClientConnect(clientId)
  if _env.IsServer then
    players = players + 1
    print("Player " .. clientId .. " joined; " .. players .. " playing")
  end
end

function OnClientDisconnect(clientId)
  if _env.IsServer then
    players = players - 1
    print("Player " .. clientId .. " left; " .. players .. " playing")
  end
end
