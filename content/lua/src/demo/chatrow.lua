-- One row of the demo chat list (a Lua behaviour on the row template and each of its clones): the list calls
-- fill with the row index; the row takes the height its text needs.
local ChatLog = require "demo.chatlog"

local Row = {}

function Row:Start()
  self.item = self.sceneObject:GetComponent(CustomVerticalScrollItem)
  self.label = self.transform:Find("Text").SceneObject:GetComponent(EmojiText)
  self.item:RegisterLua(self, Row.fill)
  self.label:RegisterLua(self, Row.onLink)
end

function Row:fill(index)
  self.label.text = ChatLog.messages[index + 1] or ""
  local rt = self.item.RectTransform
  rt.SizeDelta = Engine.Vector2(rt.SizeDelta.X, math.max(24, self.label.PreferredHeight + 6))
end

function Row:onLink(target)
  PyxDebug.Log("chat link: " .. target)
end

return Row
