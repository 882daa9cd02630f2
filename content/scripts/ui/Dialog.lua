-- One message dialog at a time: a title, a text and OK (with Cancel when asked).
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local Log = CS.Mirel.Log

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
    pending = { title = title, message = message, onOk = onOk, onCancel = onCancel }
    Windows.open('Dialog')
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
