-- The splash window of the start-up: status text, progress bar and size text.
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'

local Splash = Windows.register('Splash', {})

local FILL_WIDTH = 640
local state = { status = '', size = '', fraction = 0 }

local function apply(self)
    local c = self.controller
    if not c then return end
    Widgets.setText(c, 'Status', state.status)
    Widgets.setText(c, 'SizeText', state.size)
    local fill = Widgets.get(c, 'WidgetSprite', 'ProgressFill')
    if fill then
        fill.width = math.max(1, math.floor(FILL_WIDTH * math.min(1, math.max(0, state.fraction))))
        fill.alpha = state.fraction > 0 and 1 or 0
    end
    Widgets.setText(c, 'Version', state.version or '')
end

function Splash:init() apply(self) end
function Splash:open() apply(self) end

--- Shows `status` with the bar at current/total (none when total is 0) and `size` below it.
function Splash.progress(status, current, total, size)
    state.status = status or state.status
    state.fraction = (total and total > 0) and current / total or 0
    state.size = size or ''
    apply(Splash)
end

function Splash.setVersion(text)
    state.version = text
    apply(Splash)
end

return Splash
