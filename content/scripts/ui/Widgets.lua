-- Helpers over the widget toolkit for window scripts. Controls are found through the window's
-- controller (GetControl by type name along a child path, from the window or from `start`).
local WidgetEventListener = CS.Widgets.Events.WidgetEventListener
local WidgetTools = CS.Widgets.WidgetTools
local EngineObject = CS.Engine.Core.EngineObject
local Vector3 = CS.System.Numerics.Vector3
local Color = CS.Engine.Mathematics.Color
local util = require 'nlua.util'
local safe = require 'util.safe'

local Widgets = {}

--- The component `typeName` (or 'SceneObject') at `path` below `start` (default: the window).
function Widgets.get(ctrl, typeName, path, start)
    return ctrl:GetControl(typeName, path or '', start and start.Transform or nil, true)
end

function Widgets.object(ctrl, path, start)
    return Widgets.get(ctrl, 'SceneObject', path, start)
end

function Widgets.setText(ctrl, path, text, start)
    local label = Widgets.get(ctrl, 'WidgetLabel', path, start)
    if label then label.text = text or '' end
end

--- fn() when the button at `path` is clicked; replaces earlier handlers.
function Widgets.onClick(ctrl, path, fn, start)
    local button = Widgets.get(ctrl, 'WidgetButton', path, start)
    if not button then return end
    button.onClick:Clear()
    button.onClick:Add(util.action(fn))
end

function Widgets.setEnabled(ctrl, path, enabled, start)
    local button = Widgets.get(ctrl, 'WidgetButton', path, start)
    if button then button.isEnabled = enabled and true or false end
end

function Widgets.setActive(ctrl, path, active, start)
    local go = Widgets.object(ctrl, path, start)
    if go then go:SetActive(active and true or false) end
end

--- Colour of the plain quad (WidgetTexture) at `path`.
function Widgets.setQuadColor(ctrl, path, r, g, b, a, start)
    local quad = Widgets.get(ctrl, 'WidgetTexture', path, start)
    if quad then quad.color = Color(r, g, b, a or 1) end
end

function Widgets.input(ctrl, path)
    return Widgets.get(ctrl, 'WidgetInput', path)
end

--- fn(hovered) when the pointer comes over / leaves `go`; fn for clicks on it.
function Widgets.listen(go, onClick, onHover)
    local listener = WidgetEventListener.Get(go)
    listener.onClick = onClick and safe.wrap(function() onClick() end) or nil
    listener.onHover = onHover and safe.wrap(function(_, hovered) onHover(hovered) end) or nil
end

--- A copy of `template` as the last child of `parent`, active, at x, y.
function Widgets.clone(parent, template, x, y)
    local go = WidgetTools.AddChild(parent, template)
    go:SetActive(true)
    go.Transform.LocalPosition = Vector3(x, y, 0)
    return go
end

function Widgets.moveTo(go, x, y)
    go.Transform.LocalPosition = Vector3(x, y, 0)
end

--- Destroys every child of `go` (at the end of the frame).
function Widgets.clear(go)
    local t = go.Transform
    for i = t.ChildCount - 1, 0, -1 do
        local child = t:GetChild(i).SceneObject
        child:SetActive(false)
        EngineObject.Destroy(child)
    end
end

return Widgets
