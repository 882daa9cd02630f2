-- The tiles' drop shadows: the shadow canvas lying on the felt (Table/Table.prefab "Shadows",
-- docs/table.md) is given the tiles' parent, its canvas and its shadow template once the table
-- is loaded, and is marked dirty whenever tiles moved, so it recomputes after that frame's updates.
local Shadows = {}

local shadows  -- the ShadowCanvas while the table is open

--- Wires the table's shadow canvas (below `controller`'s object) to the tiles under `tiles`.
function Shadows.attach(controller, tiles)
    shadows = controller:GetControl('ShadowCanvas', 'Shadows')
    if not shadows then return end
    shadows.target = tiles.SceneObject
    shadows.canvas = controller:GetControl('Canvas', 'Shadows/Canvas')
    shadows.shadowTemplate = controller:GetControl('Image', 'Shadows/Canvas/Template')
    shadows:MakeShadowsDirty()
end

--- After tiles moved, appeared or went: the shadows follow after this frame's updates.
function Shadows.moved()
    if shadows then shadows:MakeShadowsDirty() end
end

function Shadows.detach()
    shadows = nil
end

return Shadows
