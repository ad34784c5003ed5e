-- The screen-layers stage: a panel in the content layer, loaded asynchronously while the waiting overlay shows;
-- then a message box in the dialog layer over the dimmer, and a toast in the alert layer once the box closes.
local log = PyxLib.Log.LoggerHelper
local Dialog = UI.Dialog

local Layers = {}

function Layers:Start()
    Dialog.ShowWaiting("载入中…")
    self.loading = AssetBundleManager.LoadAssetAsync("uidemo.zbk", "LayersStage", typeof(Engine.SceneObject))
end

function Layers:Update()
    if self.loading == nil or not self.loading:IsDone() then return end
    local template = self.loading:GetAsset()
    self.loading = nil
    Dialog.CloseWaiting()
    if IsNull(template) then
        Dialog.Alert("载入失败")
        return
    end
    self.panel = GameUtil.Instantiate(template)
    self.panel.Transform:SetParent(UIManager.Instance.ContentRoot, false)
    local ui = UIManager.Instance
    GameUtil.FindChild(self.panel.Transform, "Text").SceneObject:GetComponent("Engine.UI.Text").text =
        "<b>界面层</b>\n" ..
        "内容层 ContentRoot: 这个面板\n" ..
        "HUD 层 HUDRoot: 下方菜单\n" ..
        "对话层 DialogRoot: 消息框\n" ..
        "等待层 WaitingRoot: 载入提示\n" ..
        "提示层 AlertRoot: 短提示\n" ..
        "画布 " .. math.floor(ui.size.X) .. " x " .. math.floor(ui.size.Y)
    Dialog.ShowMessage("这是一个消息框。\n关闭后会出现一条短提示。", function(_, state)
        log.Info("layers: message box closed with " .. tostring(state))
        Dialog.Alert("消息框已关闭")
    end)
end

function Layers:OnDestroy()
    Dialog.CloseWaiting()
    Dialog.Hide()
    if not IsNull(self.panel) then GameUtil.Destroy(self.panel) end
end

return Layers
