-- Cinema: the screen plays its packed reel (the VideoPlayer in scene.json); a tap opens the trailer
-- from the content host in the video overlay. Set on the script in scene.json: "trailerAddress".

function TouchBegin(touch)
  -- 0: show the replay icon at the end; 0: fade in; 3: fit inside the screen; 0: a close button.
  _env:OpenVideo(trailerAddress, 0, 0, 3, 0)
end
