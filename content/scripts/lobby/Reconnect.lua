-- The reconnecting window over the table while the game connection is being restored.
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'

local Reconnect = Windows.register('Reconnect', {})

local attempt = 0

function Reconnect:open(c)
    Widgets.setText(c, 'Attempt', '第 ' .. attempt .. ' 次 Attempt ' .. attempt)
end

function Reconnect.show(n)
    attempt = n
    if Windows.isOpen('Reconnect') and Reconnect.controller then
        Reconnect:open(Reconnect.controller)
    else
        Windows.open('Reconnect')
    end
end

function Reconnect.hide()
    Windows.close('Reconnect')
end

return Reconnect
