-- The claim buttons of the table's HUD (win, kong, pong, pass): exactly the options of the
-- current prompt. A shown button answers the prompt it was shown for; a hidden one has no
-- handler, so nothing older can be sent through it.
local Widgets = require 'ui.Widgets'
local State = require 'table.State'

local Claims = {}

Claims.BUTTONS = { 'Win', 'Kong', 'Pong', 'Pass' }
Claims.SPACING = 130

local PASS = { kind = 'ACTION_PASS', tile = 0 }

--- The option behind each button for prompt `p`, false for a button not on offer; nil when no
--- button shows (no prompt, or a turn that offers nothing but the discard).
function Claims.offered(p)
    if not p then return nil end
    local by = {}
    for _, o in ipairs(p.options) do by[o.kind] = o end
    local turn = State.promptIsTurn(p)
    local offer = {
        Win = by.ACTION_WIN or false,
        Kong = by.ACTION_EXPOSED_KONG or by.ACTION_CONCEALED_KONG or by.ACTION_ADDED_KONG or false,
        Pong = by.ACTION_PONG or false,
        Pass = (not turn) and PASS or false,
    }
    if not (offer.Win or offer.Kong or offer.Pong or offer.Pass) then return nil end
    return offer
end

--- Shows the buttons of prompt `p` in window `c`; a click calls answer(p, option).
function Claims.show(c, p, answer)
    local offer = Claims.offered(p)
    Widgets.setActive(c, 'Claims', offer ~= nil)
    local x = 0
    for _, name in ipairs(Claims.BUTTONS) do
        local path = 'Claims/' .. name
        local option = offer and offer[name]
        Widgets.setActive(c, path, option)
        if option then
            -- The shown buttons stand side by side from the countdown on.
            local go = Widgets.object(c, path)
            if go then Widgets.moveTo(go, x, 0) end
            x = x + Claims.SPACING
            Widgets.onButton(c, path, 'Click', function() answer(p, option) end)
        else
            Widgets.clearButton(c, path)
        end
    end
end

return Claims
