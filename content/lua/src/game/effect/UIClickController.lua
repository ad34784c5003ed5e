-- The click effect every listened-to button shares: it sinks a little while pressed.
local UIClickController = {}

local PRESSED = Engine.Vector3(0.94, 0.94, 1)
local RELEASED = Engine.Vector3(1, 1, 1)

function UIClickController:OnPointerDown()
    self.transform.LocalScale = PRESSED
end

function UIClickController:OnPointerUp()
    self.transform.LocalScale = RELEASED
end

function UIClickController:OnPointerExit()
    self.transform.LocalScale = RELEASED
end

return UIClickController
