-- Helpers over the widget toolkit for window scripts. Controls are found through the window's
-- controller (GetControl by type name along a child path, from the window or from `start`).
local Vector3 = CS.System.Numerics.Vector3
local EType = CS.Mirel.SceneFx.EType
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

--- The sprite text (ImageText) at `path` shows `text`, one picture per character; rebuilt only when it changes.
function Widgets.setDigits(ctrl, path, text, start)
    local digits = Widgets.get(ctrl, 'ImageText', path, start)
    if digits then digits:SetValue(text or '') end
end

--- fn() when the button at `path` is clicked; replaces earlier handlers.
function Widgets.onClick(ctrl, path, fn, start)
    local button = Widgets.get(ctrl, 'WidgetButton', path, start)
    if not button then return end
    button.onClick:Clear()
    button.onClick:Add(util.action(fn))
end

--- Takes every handler off the button at `path`.
function Widgets.clearClick(ctrl, path, start)
    local button = Widgets.get(ctrl, 'WidgetButton', path, start)
    if button then button.onClick:Clear() end
end

--- The scripted button (Button4Color) at `path`.
function Widgets.button(ctrl, path, start)
    return Widgets.get(ctrl, 'Button4Color', path, start)
end

--- fn() on the `kind` event ('Click', 'Submit', 'DoubleClick', 'PressDown', 'PressUp') of the
--- scripted button at `path`; replaces the one set before.
function Widgets.onButton(ctrl, path, kind, fn, start)
    local button = Widgets.button(ctrl, path, start)
    if button then button:AddEvent(EType[kind], safe.wrap(function() fn() end)) end
end

--- fn() about every tenth of a second while the scripted button at `path` is held, from half a
--- second after the press on. The first one set stays.
function Widgets.onHeld(ctrl, path, fn, start)
    local button = Widgets.button(ctrl, path, start)
    if button then button:AddEventNotClick(EType.Press, safe.wrap(function() fn() end)) end
end

--- Takes the events off the scripted button at `path` (its held-down callback stays).
function Widgets.clearButton(ctrl, path, start)
    local button = Widgets.button(ctrl, path, start)
    if button then button:ClearAllEvent() end
end

function Widgets.setEnabled(ctrl, path, enabled, start)
    local button = Widgets.get(ctrl, 'WidgetButton', path, start)
    if button then button.isEnabled = enabled and true or false end
end

function Widgets.setActive(ctrl, path, active, start)
    local go = Widgets.object(ctrl, path, start)
    if go then go:SetActive(active and true or false) end
end

function Widgets.input(ctrl, path)
    return Widgets.get(ctrl, 'WidgetInput', path)
end

function Widgets.moveTo(go, x, y)
    go.Transform.LocalPosition = Vector3(x, y, 0)
end

return Widgets
