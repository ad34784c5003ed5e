-- A Lua behaviour for sound: looping music, a click for every mouse press, and a voice message held on the
-- V key, recorded, uploaded to the local asset host and played back from the URL it answers with.
local SoundDemo = { recording = false }

-- The asset host ./run starts; the built-in config names it.
local function voiceUploadUrl()
  local config = GameConfig.localConfig
  local domain = config and config.assetDomain or "http://127.0.0.1:7700/"
  return domain .. "voice/upload"
end

function SoundDemo:Start()
  SoundManager.PlayMusic("demo_theme")
end

function SoundDemo:Update()
  if Engine.Input.GetMouseButtonDown(0) then SoundManager.PlaySoundUI("click") end
  if Engine.Input.GetKeyDown(Engine.KeyCode.V) then self:startRecording() end
  if self.recording and Engine.Input.GetKeyUp(Engine.KeyCode.V) then self:sendRecording() end
end

function SoundDemo:startRecording()
  self.recording = true
  MicrophoneManager.Instance:RecordStart()
  PyxDebug.Log("voice: recording, release V to send")
end

function SoundDemo:sendRecording()
  self.recording = false
  local size = MicrophoneManager.Instance:RecordEnd()
  if size == 0 then
    PyxDebug.Log("voice: nothing was recorded")
    return
  end
  -- The recorder reads 4 bytes a captured sample; the message plays back at 8000 Hz.
  local samples = math.floor(size / 4 * 8000 / 44100) + 320
  MicrophoneManager.Instance:UploadRecord(voiceUploadUrl(), "1001", "demo", "demo", function(answer)
    if string.sub(answer, 1, 4) == "http" then
      SoundManager.PlaySoundUI("se_ok")
      SoundManager.PlayChatSound(answer, samples, MicrophoneManager.Instance:GetChannels())
    end
  end)
end

function SoundDemo:OnDestroy()
  SoundManager.StopMusic()
end

return SoundDemo
