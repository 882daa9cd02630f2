-- Where the table window's HUD items sit at a window size: the window is laid out for 1280 × 720
-- and the widget root fits its width, so a window narrower than 16:9 shows more design height.
-- Items at the top keep their distance to the top edge, items at the bottom theirs to the
-- bottom edge, so the plates stay in the corners, off the tiles, at every shape. Pure arithmetic.
local Hud = {}

Hud.DESIGN_WIDTH, Hud.DESIGN_HEIGHT = 1280, 720

Hud.TOP = { 'Plates/Plate1', 'Plates/Plate2', 'Plates/Plate3', 'Seats/Seat1', 'Seats/Seat2', 'Seats/Seat3', 'Compass/WildPlate', 'Compass/Wild', 'Info', 'MenuButton',
    'Bubbles/Bubble1', 'Bubbles/Bubble2', 'Bubbles/Bubble3' }
Hud.BOTTOM = { 'Plates/Plate0', 'Seats/Seat0', 'Bubbles/Bubble0', 'Claims', 'TingInfo', 'Mode' }

--- Half the design height a width × height window shows.
function Hud.halfHeight(width, height)
    local aspect = width / math.max(1, height)
    if aspect < Hud.DESIGN_WIDTH / Hud.DESIGN_HEIGHT then
        return math.floor(Hud.DESIGN_WIDTH / aspect + 0.5) / 2
    end
    return Hud.DESIGN_HEIGHT / 2
end

--- The y of an item laid out at `designY` in the 1280 × 720 design, kept to its edge (`top` true or false).
function Hud.y(designY, top, width, height)
    local shift = Hud.halfHeight(width, height) - Hud.DESIGN_HEIGHT / 2
    return top and designY + shift or designY - shift
end

return Hud
