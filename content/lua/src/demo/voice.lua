-- A voice message: recorded from the microphone, uploaded to the local asset host and played back from the URL
-- it answers with. Without a capture device nothing is recorded, and the demo says so.
local log = PyxLib.Log.LoggerHelper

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
    say("没有找到麦克风，无法录音")
    return
  end
  Voice.recording = true
  say("正在录音，再按一次发送")
end

function Voice.send()
  Voice.recording = false
  local size = MicrophoneManager.Instance:RecordEnd()
  if size == 0 then
    say("没有录到声音")
    return
  end
  -- The recorder reads 4 bytes a captured sample; the message plays back at 8000 Hz.
  local samples = math.floor(size / 4 * 8000 / 44100) + 320
  MicrophoneManager.Instance:UploadRecord(uploadUrl(), "1001", "demo", "demo", function(answer)
    if string.sub(answer, 1, 4) == "http" then
      PyxDebug.Log("语音已发送，正在播放")
      SoundManager.PlaySoundUI("se_ok")
      SoundManager.PlayChatSound(answer, samples, MicrophoneManager.Instance:GetChannels())
    else
      -- The host's answer is for the log file; the player learns that it failed.
      log.Warning("voice: the upload failed: " .. tostring(answer))
      PyxDebug.Log("语音发送失败")
    end
  end)
end

-- One button: the first press records, the second sends.
function Voice.toggle()
  if Voice.recording then Voice.send() else Voice.start() end
end

return Voice
