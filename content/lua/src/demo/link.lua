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
        PyxDebug.Log((ok and "已连接服务器 " or "无法连接服务器 ") .. address)
    end
    client.OnGetServerMessage = function(bytes, id)
        local move, err = pb.decode("demo.Move", bytes)
        if move == nil then
            PyxDebug.Log("reply " .. id .. " unreadable: " .. tostring(err))
            return
        end
        PyxDebug.Log("echo " .. id .. ": step " .. move.step .. " at " .. move.x .. "," .. move.y)
    end
    client.OnClose = function() PyxDebug.Log("与服务器的连接已断开") end
    client:ConnectToServer(GameUtil.loginServer, GameUtil.loginServerPort)
    self.client = client
    return self
end

function Link:sendMove(x, y, step)
    if not self.client.isConnected then return end
    self.client:SendMessage(pb.encode("demo.Move", { x = x, y = y, step = step }), MOVE_ID)
end

-- A planned close: the stage goes, so its callbacks go first and the player hears of no lost connection.
function Link:close()
    self.client.OnConnectCallback = nil
    self.client.OnGetServerMessage = nil
    self.client.OnClose = nil
    self.client:Close()
end

return Link
