-- The demo chat panel (archive "chatdemo.zbk") at the bottom left: a recycling list of a few hundred messages
-- with inline sprites and links, a new one every second or so, and a typed header line. The C key shows or
-- hides it.
local ChatLog = require "demo.chatlog"

local FIRST_MESSAGES = 300
local MAX_MESSAGES = 500
local EVERY = 1.2
-- How near the bottom (as a share of the scroll range) still counts as showing the newest message.
local END_SLACK = 0.0001

local HEADERS = { "欢迎来到<color=#9CDCFE>地下城</color>频道", "点击 <b>[查看]</b> 打开物品", "按 C 键[speed=0.2]隐藏聊天" }

local Chat = {}

function Chat:Start()
  local canvas = Engine.SceneObject.Find("/DemoScreen(Clone)")
  if IsNull(canvas) then return end
  self.panel = AssetBundleManager.InstantiateSceneObject("chatdemo.zbk", "ChatPanel")
  if IsNull(self.panel) then return end
  self.panel.Transform:SetParent(canvas.Transform, false)
  self.scroll = self.panel.Transform:Find("Scroll").SceneObject:GetComponent(CustomScrollRect)
  self.list = self.panel.Transform:Find("Scroll/Content").SceneObject:GetComponent(CustomVerticalScroll)
  self.header = self.panel.Transform:Find("Header").SceneObject:GetComponent(Engine.Text)
  for n = 1, FIRST_MESSAGES do self:post(ChatLog.make(n)) end
  self.next = FIRST_MESSAGES + 1
  self.wait = EVERY
  self.headerIndex = 0
  self:typeHeader()
end

function Chat:post(text)
  ChatLog.add(text)
  self.list:AddLastItem()
  if #ChatLog.messages > MAX_MESSAGES then
    self.list:RemoveFirstItem()
    ChatLog.dropFirst()
  end
end

-- A new message keeps the newest one in view only while the view is at the end: a player who scrolled back
-- to read (by dragging or with the wheel) keeps their place.
function Chat:followsEnd()
  return not self.scroll.IsDragging and self.scroll.VerticalNormalizedPosition <= END_SLACK
end

-- The header types its lines one after the other, each started when the last one is done.
function Chat:typeHeader()
  self.headerIndex = self.headerIndex % #HEADERS + 1
  self.header:TypeText(HEADERS[self.headerIndex], 0.08, function() self.headerDone = true end)
end

function Chat:Update()
  if IsNull(self.panel) then return end
  if Engine.Input.GetKeyDown(Engine.KeyCode.C) then self.panel:SetActive(not self.panel.ActiveSelf) end
  if not self.panel.ActiveSelf then return end
  self.wait = self.wait - Engine.Time.DeltaTime
  if self.wait <= 0 then
    self.wait = EVERY
    self.list.forceKeepBottom = self:followsEnd()
    self:post(ChatLog.make(self.next))
    self.next = self.next + 1
  end
  if self.headerDone and not self.header:IsSkippable() then
    self.headerDone = false
    self:typeHeader()
  end
end

-- Leaving the stage: the panel goes, and the messages with it, so that the next opening starts afresh.
function Chat:OnDestroy()
  if not IsNull(self.panel) then GameUtil.Destroy(self.panel) end
  for i = #ChatLog.messages, 1, -1 do ChatLog.messages[i] = nil end
end

return Chat
