-- A voice message: recorded from the microphone, uploaded to the local asset host and played back from the URL
-- it answers with. Without a capture device nothing is recorded, and the demo says so.
local Voice = { recording = false }

-- The asset host ./run starts; the built-in config names it.
local function uploadUrl()
  local config = GameConfig.localConfig
  local domain = config and config.assetDomain or "http://127.0.0.1:7700/"
  return domain .. "voice/upload"
end

local function say(text)
  PyxDebug.Log(text)
  UI.Dialog.Alert(text)
end

function Voice.start()
  MicrophoneManager.Instance:RecordStart()
  if not Engine.Microphone.IsRecording(nil) then
    MicrophoneManager.Instance:RecordEnd()
    say("voice: no microphone on this machine, nothing is recorded")
    return
  end
  Voice.recording = true
  say("voice: recording, press again to send")
end

function Voice.send()
  Voice.recording = false
  local size = MicrophoneManager.Instance:RecordEnd()
  if size == 0 then
    say("voice: nothing was recorded")
    return
  end
  -- The recorder reads 4 bytes a captured sample; the message plays back at 8000 Hz.
  local samples = math.floor(size / 4 * 8000 / 44100) + 320
  MicrophoneManager.Instance:UploadRecord(uploadUrl(), "1001", "demo", "demo", function(answer)
    if string.sub(answer, 1, 4) == "http" then
      PyxDebug.Log("voice: uploaded, playing it back")
      SoundManager.PlaySoundUI("se_ok")
      SoundManager.PlayChatSound(answer, samples, MicrophoneManager.Instance:GetChannels())
    else
      PyxDebug.Log("voice: the upload failed: " .. tostring(answer))
    end
  end)
end

-- One button: the first press records, the second sends.
function Voice.toggle()
  if Voice.recording then Voice.send() else Voice.start() end
end

return Voice
