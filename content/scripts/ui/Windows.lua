-- Windows by name over the window module: each game window is a table of hooks (init, open,
-- close, update) registered here; the module's three events reach the hooks of the window named
-- by the controller's UIName.
local Log = CS.Mirel.Log
local WidgetModule = CS.Mirel.WidgetModule
local util = require 'nlua.util'
local safe = require 'util.safe'

local Windows = {}

local views = {}        -- window name -> view table
local controllers = {}  -- window name -> controller
local module

local function hook(name)
    return safe.wrap(function(controller)
        local view = views[controller.UIName]
        if not view then return end
        if name == 'init' then
            controllers[controller.UIName] = controller
            view.controller = controller
            controller:SetOnUpdateEvent(view.update and util.action(function() view:update() end) or nil)
        end
        local fn = view[name]
        if fn then fn(view, controller) end
        Log.Info('Window ' .. controller.UIName .. ': ' .. name)
    end)
end

function Windows.init()
    module = WidgetModule.Instance
    WidgetModule.OnInitEvent = hook('init')
    WidgetModule.OnOpenEvent = hook('open')
    WidgetModule.OnCloseEvent = hook('close')
end

--- Registers the hooks of window `name` (its template is UI/{name}.prefab).
function Windows.register(name, view)
    views[name] = view
    view.name = name
    return view
end

function Windows.open(name)
    module:OpenWindow(name)
end

function Windows.close(name)
    if module:IsLoad(name) then module:CloseWindow(name) end
end

function Windows.isOpen(name)
    return module:IsOpen(name)
end

function Windows.controller(name)
    return controllers[name]
end

return Windows
