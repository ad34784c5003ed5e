-- The demo menu: a bar of buttons along the bottom of the screen, in the HUD layer of the screen layers. Each
-- stage is one scene object whose Lua behaviour runs the stage's module; opening a stage destroys the one before.
local log = PyxLib.Log.LoggerHelper

local Menu = { stages = {}, buttons = {}, current = nil }

local ITEM_WIDTH, GAP = 100, 6
local IDLE = Engine.Color(0.29, 0.35, 0.47, 1)
local CHOSEN = Engine.Color(0.23, 0.43, 0.65, 1)

-- A stage: a name, the button's label, the Lua module of its behaviour and the object's name. A stage whose
-- `available` answers false (its content is missing) gets no button.
function Menu.addStage(stage)
    if stage.available and not stage.available() then
        log.Warning("menu: stage " .. stage.name .. " left out, its content is missing")
        return
    end
    Menu.stages[#Menu.stages + 1] = stage
end

-- An action: a button that runs a function and leaves the stage as it is.
function Menu.addAction(name, label, run)
    Menu.stages[#Menu.stages + 1] = { name = name, label = label, run = run }
end

-- Builds the bar from the template's one item, a clone per stage, left to right.
function Menu.show()
    local bar = AssetBundleManager.InstantiateSceneObject("uidemo.zbk", "DemoMenu")
    if IsNull(bar) then
        log.Error("menu: the template DemoMenu of uidemo.zbk is missing")
        return
    end
    bar.Transform:SetParent(UIManager.Instance.HUDRoot, false)
    Menu.bar = bar
    local template = bar.Transform:Find("Item").SceneObject
    bar.Transform.SizeDelta = Engine.Vector2(4 + #Menu.stages * (ITEM_WIDTH + GAP) - GAP, 44)
    for i, stage in ipairs(Menu.stages) do
        local item = GameUtil.Instantiate(template)
        item.Name = stage.name
        item.Transform:SetParent(bar.Transform, false)
        item.Transform.AnchoredPosition = Engine.Vector2(2 + (i - 1) * (ITEM_WIDTH + GAP), 2)
        item:SetActive(true)
        GameUtil.FindChild(item.Transform, "Label").SceneObject:GetComponent("Engine.UI.Text").text = stage.label
        EventListener.Get(item).onClick = function() Menu.choose(stage) end
        Menu.buttons[stage.name] = item:GetComponent("Engine.UI.Image")
    end
end

function Menu.choose(stage)
    if stage.run then
        log.Info("menu: " .. stage.name)
        stage.run()
    else
        Menu.open(stage.name)
    end
end

-- Opens the named stage; the stage shown so far goes first (its OnDestroy cleans up after it).
function Menu.open(name)
    local stage
    for _, s in ipairs(Menu.stages) do
        if s.name == name and not s.run then stage = s end
    end
    if stage == nil then
        log.Warning("menu: no stage " .. tostring(name))
        return false
    end
    -- The stage shown already stays: built again, the old one's clean-up would undo the new one's set-up.
    if Menu.current and Menu.current.stage == stage then return true end
    if Menu.current then
        GameUtil.Destroy(Menu.current.object)
        if Menu.buttons[Menu.current.stage.name] then Menu.buttons[Menu.current.stage.name].Color = IDLE end
    end
    local object = Engine.SceneObject(stage.object or stage.name)
    GameUtil.AddComponent(object, "Shell.LuaHost.LuaBehaviour"):DoFile(stage.module)
    Menu.current = { stage = stage, object = object }
    if Menu.buttons[name] then Menu.buttons[name].Color = CHOSEN end
    log.Info("menu: stage " .. name)
    return true
end

-- The name of the stage shown, or nil.
function Menu.currentName()
    return Menu.current and Menu.current.stage.name
end

return Menu
