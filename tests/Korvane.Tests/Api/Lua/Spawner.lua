-- Copies the object "Coin" when asked, and keeps what it made and how.
made = {}
refused = 0

function CopyNow(count)
  for _ = 1, count do
    local answer = _env:Instantiate(coin, nil, function(copy) made[#made + 1] = copy end, true)
    if answer ~= nil then error("an immediate copy answers nothing") end
  end
end

function CopyLater()
  operation = _env:Instantiate(coin, nil, function(copy) lateCopy = copy end)
  return operation
end

function Start()
  coin = _env:Find("Coin")
end
