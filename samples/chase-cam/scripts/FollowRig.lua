-- FollowRig: the virtual camera it sits on follows the runner and looks at it, and the interactable's
-- camera switches to it. Its follow body and composer (set in scene.json) shape how it trails.

function Start()
  local runner = _env:Find("Runner")
  self.VCam:SetFollowTarget(runner)
  self.VCam:SetLookTarget(runner)
  _env:Find("Main Camera").Camera:SwitchToVCam(self)
end
