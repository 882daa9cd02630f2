-- The servers this run may use, as the login reply names them (every live node of a cluster, or
-- the one server), and the order in which a lost connection tries their lobbies: its own lobby
-- first, then the others as listed, from the one after its own on and round. A pure module.
local Nodes = { lobbies = {} }

local function same(a, b) return a.host == b.host and a.port == b.port end

--- Keeps the lobbies of login reply `reply` for the run (none when the server names none).
function Nodes.remember(reply)
    local lobbies = {}
    for _, n in ipairs(reply.nodes or {}) do
        if n.host ~= '' and n.lobby_port ~= 0 then lobbies[#lobbies + 1] = { host = n.host, port = n.lobby_port } end
    end
    Nodes.lobbies = lobbies
end

--- The lobbies to try, in turn, after the connection to lobby `own` ({ host, port }) is lost.
function Nodes.failoverOrder(own)
    local order, at = { own }, 0
    for i, lobby in ipairs(Nodes.lobbies) do
        if same(lobby, own) then at = i end
    end
    local n = #Nodes.lobbies
    for k = 1, n do
        local lobby = Nodes.lobbies[(at + k - 1) % n + 1]
        if not same(lobby, own) then order[#order + 1] = lobby end
    end
    return order
end

return Nodes
