-- Runs once in every interactable's Lua state, in its globals, before any script; "_env" is set already.
-- The exposed types are globals of their own names already (Vector3, WaitForSeconds, KorvaneLogger...).

-- Script output goes to the app's log, prefixed "Lua:" and tab-separated.
print = function(...)
  KorvaneLogger.Log(...)
end
