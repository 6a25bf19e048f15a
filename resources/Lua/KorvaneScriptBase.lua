-- Runs in every script's environment before the script, with "self", "linker" and the script's
-- variables already set. The runtime appends the "CleanUserVariables" function to this text, so it
-- must never end in a return, an open comment or an open string.

-- Routines of this script, on its host's scheduler: they pause and resume with the script.
function StartCoroutine(routine)
  return linker:StartCoroutine(routine)
end

function StopCoroutine(routine)
  linker:StopCoroutine(routine)
end

function StopAllCoroutines()
  linker:StopAllCoroutines()
end

-- Called a dispatcher pass after the script's teardown: the helpers above let go of the linker.
function CleanScriptBase()
  StartCoroutine, StopCoroutine, StopAllCoroutines, CleanScriptBase = nil, nil, nil, nil
end
