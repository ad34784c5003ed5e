-- The effects-and-helpers stage: button looks (gray, light), a shake of the panel, a tutorial mask that darkens
-- the screen but for one button until that button is pressed, and a tooltip for every button pointed at.
local log = PyxLib.Log.LoggerHelper

local Effects = {}

local TIPS = {
    Gray = "按钮变灰，再点恢复",
    Light = "按钮高亮，再点恢复",
    Shake = "面板震动一下",
    Guide = "引导遮罩：只留下「变灰」按钮",
}

function Effects:Start()
    self.panel = AssetBundleManager.InstantiateSceneObject("uidemo.zbk", "EffectsStage")
    if IsNull(self.panel) then
        log.Error("effects: the template EffectsStage of uidemo.zbk is missing")
        return
    end
    self.panel.Transform:SetParent(UIManager.Instance.ContentRoot, false)
    self.shaker = self.panel:AddComponent(Shaker)
    self.shaker.PositionScale = Engine.Vector3(12, 12, 0)
    for name, tip in pairs(TIPS) do
        local listener = EventListener.Get(self:button(name))
        listener.onClick = function() self[name](self) end
        listener.onEnter = function() TooltipManager.Show(tip) end
        listener.onExit = function() TooltipManager.Hide() end
    end
end

function Effects:button(name)
    return self.panel.Transform:Find(name).SceneObject
end

function Effects:Gray()
    self.gray = not self.gray
    self:button("Gray"):GetComponent(UIButton):SetGray(self.gray)
    -- The mask's hole was on this button: pressing it ends the guide.
    self:endGuide()
end

function Effects:Light()
    self.light = not self.light
    self:button("Light"):GetComponent(UIButton):SetUIEffect(self.light and UIEffectType.Light or UIEffectType.None)
end

function Effects:Shake()
    self.shaker:Shake(0.5, 0)
end

function Effects:Guide()
    if not IsNull(self.mask) then return end
    local object = Engine.SceneObject("GuideMask", typeof(Engine.RectTransform))
    object.Layer = 5
    object.Transform:SetParent(UIManager.Instance.GuideRoot, false)
    object.Transform.AnchorMin = Engine.Vector2(0, 0)
    object.Transform.AnchorMax = Engine.Vector2(1, 1)
    object.Transform.SizeDelta = Engine.Vector2(0, 0)
    local mask = object:AddComponent(GuideHighlightMask)
    mask.Color = Engine.Color(0, 0, 0, 0.75)
    mask.targetRectTransform = self:button("Gray").Transform
    self.mask = object
    PyxDebug.Log("引导：请按亮着的按钮")
end

function Effects:endGuide()
    if IsNull(self.mask) then return end
    GameUtil.Destroy(self.mask)
    self.mask = nil
end

function Effects:OnDestroy()
    TooltipManager.Hide()
    self:endGuide()
    if not IsNull(self.panel) then GameUtil.Destroy(self.panel) end
end

return Effects
