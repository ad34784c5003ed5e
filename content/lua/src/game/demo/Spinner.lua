-- A Lua behaviour: set-up in Start, per-frame work in Update, tear-down in OnDestroy.
local Spinner = { degreesPerSecond = 90, angle = 0 }

function Spinner:Start()
  self.angle = 0
end

function Spinner:Update()
  self.angle = (self.angle + self.degreesPerSecond * Engine.Time.DeltaTime) % 360
  self.transform.LocalEulerAngles = Engine.Vector3(0, 0, self.angle)
end

function Spinner:OnDestroy()
  Engine.Log.Info("spinner: gone after turning to " .. math.floor(self.angle) .. " degrees")
end

return Spinner
