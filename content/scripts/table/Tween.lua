-- Tile movements of the board: a tile that changes place glides there over a short time instead
-- of jumping. Pure arithmetic over positions; the board applies them. A new draw of the board
-- finishes every running movement at once, so the table's state never waits for an animation.
local Tween = {}
Tween.__index = Tween

Tween.SECONDS = 0.18

function Tween.new()
    return setmetatable({ running = {} }, Tween)
end

--- `key` moves from `from` to `to` (tables with x, y, z); replaces a running movement of the key.
function Tween:add(key, from, to)
    self.running[key] = { from = from, to = to, t = 0 }
end

local function lerp(a, b, f) return a + (b - a) * f end

--- Advances every movement by `dt` seconds; fn(key, x, y, z) for each, with its new position
--- (the last call of a movement is at its end, which then stops).
function Tween:step(dt, fn)
    for key, m in pairs(self.running) do
        m.t = m.t + dt
        local f = math.min(1, m.t / Tween.SECONDS)
        -- Eased out: fast away, gentle arrival.
        local e = 1 - (1 - f) * (1 - f)
        fn(key, lerp(m.from.x, m.to.x, e), lerp(m.from.y, m.to.y, e), lerp(m.from.z, m.to.z, e))
        if f >= 1 then self.running[key] = nil end
    end
end

--- Ends every movement at once: fn(key, x, y, z) with each one's end.
function Tween:finish(fn)
    for key, m in pairs(self.running) do
        fn(key, m.to.x, m.to.y, m.to.z)
        self.running[key] = nil
    end
end

function Tween:isRunning() return next(self.running) ~= nil end

return Tween
