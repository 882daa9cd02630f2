-- The call-out of a claim or a win: 碰, 杠, 胡 or 自摸 in large letters over the table with its
-- sound, for a moment. A newer call-out replaces a showing one; nothing waits for it.
local Widgets = require 'ui.Widgets'
local sound = require 'util.sound'
local timer = require 'util.timer'
local shots = require 'util.shots'

local CallOut = {}

local SHOWN_SECONDS = 1.2
local WORDS = { MELD_PONG = '碰', MELD_EXPOSED_KONG = '杠', MELD_CONCEALED_KONG = '杠', MELD_ADDED_KONG = '杠' }

local showing

--- The word of a change of table.State ('meld' or 'result'), or nil when it has none.
function CallOut.word(change)
    if change.kind == 'meld' then return WORDS[change.meld] end
    if change.kind == 'result' and change.winner then return change.selfDrawn and '自摸' or '胡' end
    return nil
end

--- Shows the call-out of `change` in window `c`, when it has one (`pictured`: the visual tests may take its picture).
function CallOut.show(c, change, pictured)
    local word = CallOut.word(change)
    if not word then return end
    if change.kind == 'result' then sound.win() else sound.claim() end
    Widgets.setText(c, 'CallOut', word)
    if pictured then shots.take('callout', 0.2) end
    local this = {}
    showing = this
    timer.after(SHOWN_SECONDS, function()
        if showing == this then Widgets.setText(c, 'CallOut', '') end
    end)
end

return CallOut
