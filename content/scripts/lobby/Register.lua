-- The new-account window over the login window: account name, password twice; the server's rules
-- shown beforehand, its refusals in both languages; a new account logs in at once.
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local sound = require 'util.sound'
local util = require 'nlua.util'

local Register = Windows.register('Register', {})

local function session() return require 'lobby.Session' end

--- The refusal of the fields before anything is sent, or nil when they may go to the server.
function Register.check(account, password, confirm)
    if account == '' or password == '' then return '请输入账号和密码 Enter an account and a password' end
    if password ~= confirm then return '两次输入的密码不一致 The two passwords differ' end
    return nil
end

local function submit(c)
    sound.click()
    local account = Widgets.input(c, 'Account').value
    local password = Widgets.input(c, 'Password').value
    local refusal = Register.check(account, password, Widgets.input(c, 'Confirm').value)
    if refusal then
        Register.showMessage(refusal)
        return
    end
    Register.showMessage('')
    session().register(account, password)
end

function Register:init(c)
    Widgets.onClick(c, 'RegisterButton', function() submit(c) end)
    Widgets.onClick(c, 'BackButton', function() sound.click(); Register.hide() end)
    local confirm = Widgets.input(c, 'Confirm')
    confirm.onSubmit:Clear()
    confirm.onSubmit:Add(util.action(function() submit(c) end))
end

function Register:open(c)
    for _, name in ipairs({ 'Account', 'Password', 'Confirm' }) do Widgets.input(c, name).value = '' end
    Register.showMessage('')
end

function Register.show() Windows.open('Register') end

function Register.hide() Windows.close('Register') end

function Register.showMessage(text)
    if Register.controller then Widgets.setText(Register.controller, 'Message', text) end
end

return Register
