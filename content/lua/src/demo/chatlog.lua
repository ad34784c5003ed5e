-- The demo chat's messages, shared by the chat panel and its rows. Other players' words are outside text, so
-- they go through the escape helper: markup in them shows as written.
local ChatLog = { messages = {} }

local NAMES = { "阿龙", "Mira", "小雪", "Tomas", "老王", "Kai" }
local WORDS = { "谁来组队打地下城？", "刚开了一个宝箱", "<b>不是粗体</b>，原样显示", "传送门在东边",
  "this boss hits hard", "[speed=9] 也只是文字", "明天见～" }
local SPRITES = { "smile", "heart", "star", "coin" }

-- Message n: a coloured name, the words, sometimes an inline sprite, every third one a link.
function ChatLog.make(n)
  local name = NAMES[n % #NAMES + 1]
  local text = "<color=#9CDCFE>" .. name .. "</color>: " .. RichTextEscape.Escape(WORDS[n % #WORDS + 1])
  if n % 2 == 0 then
    text = text .. " <quad name=" .. SPRITES[(n // 2) % #SPRITES + 1] .. " size=18 width=1/>"
  end
  if n % 3 == 0 then
    text = text .. " <a href=item:" .. n .. "><color=#FFD700>[查看 #" .. n .. "]</color></a>"
  end
  return text
end

function ChatLog.add(text)
  ChatLog.messages[#ChatLog.messages + 1] = text
end

-- The oldest message goes when the list drops its first row.
function ChatLog.dropFirst()
  table.remove(ChatLog.messages, 1)
end

return ChatLog
