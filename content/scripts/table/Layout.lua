-- Where each tile of the 3D table lies (docs/table.md has the space): pure arithmetic, no host
-- types. Every place is given in this seat's layout and turned by −90° per seat view to the
-- right (0 this seat, 1 right, 2 across, 3 left), so each seat's tiles lie on the felt before it:
-- its hand standing at its edge, its melds lying in front of the hand, its discards in rows of
-- six from the compass outwards.
local Layout = {}

Layout.STEP = 1.02             -- centre to centre of neighbouring tiles in a row
Layout.STANDING_Y, Layout.LYING_Y = 0.6875, 0.375
Layout.HAND_Z, Layout.OTHER_HAND_Z = -10, -10.6
Layout.HAND_TILT = 20          -- this seat's hand leans back towards the camera
Layout.HAND_LEFT = -8
Layout.APART = 0.45            -- the drawn tile stands apart at the hand's right end
Layout.MELD_GAP = 0.3
-- Another seat's melds lie in front of its hand, from a little right of its middle leftwards
-- (clear of this seat's corner of the table and its name plate); this seat's follow its hand on
-- the same row, where the camera sees them at every window shape. A kong's fourth tile lies on
-- top of its second, so a kong takes the room of a pong.
Layout.OTHER_MELD_Z, Layout.OTHER_MELD_RIGHT = -9.35, 3
Layout.STACK_Y = 0.75          -- a lying tile's thickness
Layout.OWN_MELD_GAP = 0.75
Layout.DISCARDS_PER_ROW, Layout.DISCARD_Z, Layout.DISCARD_ROW = 6, -3.75, 1.40

--- World x, z of the point (x, z) of seat view v's layout, and the yaw that turns a tile with it.
function Layout.turn(v, x, z)
    local yaw = -90 * v
    local a = math.rad(yaw)
    local c, s = math.cos(a), math.sin(a)
    return x * c + z * s, -x * s + z * c, yaw
end

--- A place: { x, y, z, pitch, yaw } in world space for (x, y, z) of view v's layout.
local function at(v, x, y, z, pitch)
    local wx, wz, yaw = Layout.turn(v, x, z)
    return { x = wx, y = y, z = wz, pitch = pitch, yaw = yaw }
end

--- This seat's hand tile i (1-based) standing; `apart` for the drawn tile at the right end.
function Layout.ownHand(i, apart)
    return at(0, Layout.HAND_LEFT + (i - 1) * Layout.STEP + (apart and Layout.APART or 0), Layout.STANDING_Y, Layout.HAND_Z, Layout.HAND_TILT)
end

-- A drawn tile comes from the wall's side of its place: nearer the table's middle and raised.
Layout.DRAW_FROM_SHARE, Layout.DRAW_RISE = 0.7, 1.5

--- Where a tile drawn to `place` starts its glide into the hand: the same turn, towards the
--- table's middle (the wall) and above the cloth.
function Layout.drawnFrom(place)
    local f = Layout.DRAW_FROM_SHARE
    return { x = place.x * f, y = place.y + Layout.DRAW_RISE, z = place.z * f, pitch = place.pitch, yaw = place.yaw }
end

-- Another seat's hand starts at the same place whatever its size, so a tile more or less moves
-- no other tile.
Layout.OTHER_HAND_LEFT = -12 * Layout.STEP / 2 - 1.5

--- Tile i of another seat's hand, standing with its back to this seat.
function Layout.otherHand(v, i)
    return at(v, Layout.OTHER_HAND_LEFT + (i - 1) * Layout.STEP, Layout.STANDING_Y, Layout.OTHER_HAND_Z, 0)
end

-- Another seat's hand shown face up (a replay shows every hand) lies a little nearer its edge,
-- clear of its melds.
Layout.OPEN_HAND_Z = -10.9

--- Tile i of another seat's hand lying face up where its hand stands.
function Layout.openHand(v, i)
    return at(v, Layout.OTHER_HAND_LEFT + (i - 1) * Layout.STEP, Layout.LYING_Y, Layout.OPEN_HAND_Z, 90)
end

--- Discard k (1-based) of view v, lying face up.
function Layout.discard(v, k)
    local i = k - 1
    local x = (i % Layout.DISCARDS_PER_ROW - (Layout.DISCARDS_PER_ROW - 1) / 2) * Layout.STEP
    return at(v, x, Layout.LYING_Y, Layout.DISCARD_Z - (i // Layout.DISCARDS_PER_ROW) * Layout.DISCARD_ROW, 90)
end

--- The places of every meld tile of view v: places[m][t] for tile t of meld m (of `melds`, each
--- { tiles = {...}, kind = ... }); `handTiles` is how many tiles stand in this seat's hand
--- (with the drawn one) for v = 0. A concealed kong lies face down.
function Layout.melds(v, melds, handTiles)
    local places = {}
    local own = v == 0
    local x = own and (Layout.HAND_LEFT + (handTiles - 1) * Layout.STEP + Layout.APART + Layout.OWN_MELD_GAP + Layout.STEP)
        or Layout.OTHER_MELD_RIGHT
    local z = own and Layout.HAND_Z or Layout.OTHER_MELD_Z
    local direction = own and 1 or -1
    for m, meld in ipairs(melds) do
        local pitch = meld.kind == 'MELD_CONCEALED_KONG' and -90 or 90
        local row = {}
        -- Another seat's melds run leftwards: their first tile is the rightmost.
        local first = own and x or x - 2 * Layout.STEP
        for t = 1, math.min(3, #meld.tiles) do
            row[t] = at(v, first + (t - 1) * Layout.STEP, Layout.LYING_Y, z, pitch)
        end
        if #meld.tiles == 4 then
            row[4] = at(v, first + Layout.STEP, Layout.LYING_Y + Layout.STACK_Y, z, pitch)
        end
        places[m] = row
        x = x + direction * (3 * Layout.STEP + Layout.MELD_GAP)
    end
    return places
end

return Layout
