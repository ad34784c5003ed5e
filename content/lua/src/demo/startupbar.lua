-- A Lua behaviour on the start-up bar's fill: it runs the bar from where it stands to 100 % and, after a moment
-- at full, tells "demo.startup".
local Startup = require "demo.startup"

local Bar = {}

local FILL_SECONDS = 0.5
local HOLD_SECONDS = 0.25

function Bar:Start()
    self.fill = self.sceneObject:GetComponent("Engine.UI.Image")
    local tip = Engine.SceneObject.Find(Startup.BAR .. "Text")
    self.tip = not IsNull(tip) and tip:GetComponent("Engine.UI.Text") or nil
    self.from = self.fill.FillAmount
    self.time = 0
end

function Bar:Update()
    self.time = self.time + Engine.Time.UnscaledDeltaTime
    local value = self.from + (1 - self.from) * math.min(self.time / FILL_SECONDS, 1)
    self.fill.FillAmount = value
    -- The screen's own loading tip; the percent rounds up, as the start-up's do.
    if self.tip then self.tip.text = "正在载入..." .. math.ceil(value * 100 - 1e-4) .. "%" end
    if self.time >= FILL_SECONDS + HOLD_SECONDS and not self.told then
        self.told = true
        Startup.filled()
    end
end

return Bar
