-- A Lua behaviour: set-up in Start, per-frame work in Update, tear-down in OnDestroy.
local Spinner = { degreesPerSecond = 90, angle = 0 }

function Spinner:Start()
  self.angle = 0
  -- One host vector for the rotation, written in place each frame (the transform keeps a copy): a new
  -- Engine.Vector3 per frame would be garbage.
  self.euler = Engine.Vector3(0, 0, 0)
end

function Spinner:Update()
  self.angle = (self.angle + self.degreesPerSecond * Engine.Time.DeltaTime) % 360
  self.euler.Z = self.angle
  self.transform.LocalEulerAngles = self.euler
end

function Spinner:OnDestroy()
  Engine.Log.Info("spinner: gone after turning to " .. math.floor(self.angle) .. " degrees")
end

return Spinner
