-- A Lua behaviour for sound: looping music, a click for every mouse press, and a voice message held on the
-- V key (the menu's voice button does the same in two presses).
local Voice = require "demo.voice"

local SoundDemo = {}

function SoundDemo:Start()
  SoundManager.PlayMusic("demo_theme")
end

function SoundDemo:Update()
  if Engine.Input.GetMouseButtonDown(0) then SoundManager.PlaySoundUI("click") end
  if Engine.Input.GetKeyDown(Engine.KeyCode.V) and not Voice.recording then Voice.start() end
  if Voice.recording and Engine.Input.GetKeyUp(Engine.KeyCode.V) then Voice.send() end
end

function SoundDemo:OnDestroy()
  SoundManager.StopMusic()
end

return SoundDemo
