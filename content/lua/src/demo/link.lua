-- The link to the game server at the login server's address: each step goes out as a "demo.Move" body and
-- the server's echo shows in the on-screen debug log.
local pb = require "protobuf.c"

local Link = {}
Link.__index = Link

local MOVE_ID = 101

function Link.new()
    local self = setmetatable({}, Link)
    assert(pb.register(PacketUtil.GetProtoBytes("proto/demo")))
    local address = GameUtil.loginServer .. ":" .. GameUtil.loginServerPort
    local client = PyxGameClient.Instance
    client.OnConnectCallback = function(ok)
        PyxDebug.Log("server " .. address .. (ok and " connected" or " unreachable"))
    end
    client.OnGetServerMessage = function(bytes, id)
        local move, err = pb.decode("demo.Move", bytes)
        if move == nil then
            PyxDebug.Log("reply " .. id .. " unreadable: " .. tostring(err))
            return
        end
        PyxDebug.Log("echo " .. id .. ": step " .. move.step .. " at " .. move.x .. "," .. move.y)
    end
    client.OnClose = function() PyxDebug.Log("server closed") end
    client:ConnectToServer(GameUtil.loginServer, GameUtil.loginServerPort)
    self.client = client
    return self
end

function Link:sendMove(x, y, step)
    if not self.client.isConnected then return end
    self.client:SendMessage(pb.encode("demo.Move", { x = x, y = y, step = step }), MOVE_ID)
end

function Link:close()
    self.client:Close()
end

return Link
