-- Runs in every script's environment before the script, with "self", "linker" and the script's
-- variables already set. The runtime adds "CleanUserVariables" once this has run, so a function of
-- that name defined here is replaced.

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
