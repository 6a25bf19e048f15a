-- Asks for the gift box's downloadable confetti and makes a copy of it once it arrives.
function Start()
  linker:LoadAsset("Confetti", function(asset)
    KorvaneLogger.Log("arrived", _env:GetObjectType(asset))
    _env:Instantiate(asset, nil, function(copy)
      KorvaneLogger.Log("copied", copy.name, copy.Transform:GetChildCount(), copy.Transform:GetChild(1):HasScript("ConfettiPiece"))
    end)
  end, function()
    KorvaneLogger.Log("no confetti")
  end)
  linker:LoadAsset("Nothing", nil, function() KorvaneLogger.Log("no such downloadable") end)
end
