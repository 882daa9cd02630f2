-- One message dialog at a time: a title, a text and OK (with Cancel when asked).
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local Log = CS.Mirel.Log
local settings = require 'util.settings'
local timer = require 'util.timer'
local shots = require 'util.shots'

-- Autoplay reads a dialog for this long, then answers OK.
local AUTOPLAY_READ_SECONDS = 1

local Dialog = Windows.register('Dialog', {})

local pending

local function show(self)
    local c, p = self.controller, pending
    if not (c and p) then return end
    Widgets.setText(c, 'Title', p.title)
    Widgets.setText(c, 'Message', p.message)
    Widgets.setActive(c, 'CancelButton', p.onCancel ~= nil)
    Widgets.moveTo(Widgets.object(c, 'OkButton'), p.onCancel and -120 or 0, -100)
    Widgets.onClick(c, 'OkButton', function() Dialog.answer(true) end)
    Widgets.onClick(c, 'CancelButton', function() Dialog.answer(false) end)
end

function Dialog:open() show(self) end

--- Shows the dialog; onOk() / onCancel() after the answer (no Cancel button without onCancel).
function Dialog.show(title, message, onOk, onCancel)
    Log.Info('Dialog: ' .. title .. ': ' .. message)
    local shown = { title = title, message = message, onOk = onOk, onCancel = onCancel }
    pending = shown
    Windows.open('Dialog')
    shots.take('dialog', 0.3)
    if settings.autoPlay() then
        timer.after(AUTOPLAY_READ_SECONDS, function()
            if pending == shown then Dialog.answer(true) end
        end)
    end
end

function Dialog.isShowing()
    return pending ~= nil
end

--- Answers the open dialog as the player would (OK when true).
function Dialog.answer(ok)
    local p = pending
    pending = nil
    Windows.close('Dialog')
    if not p then return end
    if ok and p.onOk then p.onOk() elseif not ok and p.onCancel then p.onCancel() end
end

return Dialog
