-- The login window: guest button, or account and password (the password box in password mode),
-- or a new account (lobby.Register); the server's refusal shown below in both languages; the last
-- account remembered (encrypted preferences).
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local settings = require 'util.settings'
local sound = require 'util.sound'
local timer = require 'util.timer'
local shots = require 'util.shots'
local util = require 'nlua.util'

local Login = Windows.register('Login', {})

local function session() return require 'lobby.Session' end

local function logIn(c)
    sound.click()
    local account = Widgets.input(c, 'Account').value
    local password = Widgets.input(c, 'Password').value
    if account == '' or password == '' then
        Login.showMessage('请输入账号和密码 Enter an account and a password')
        return
    end
    Login.showMessage('')
    session().login(account, password)
end

function Login:init(c)
    Widgets.onClick(c, 'GuestButton', function()
        sound.click()
        Login.showMessage('')
        session().login('', '')
    end)
    Widgets.onClick(c, 'LoginButton', function() logIn(c) end)
    Widgets.onClick(c, 'RegisterButton', function() sound.click(); require('lobby.Register').show() end)
    local password = Widgets.input(c, 'Password')
    password.onSubmit:Clear()
    password.onSubmit:Add(util.action(function() logIn(c) end))
end

function Login:open(c)
    Widgets.input(c, 'Account').value = session().lastAccount()
    Widgets.input(c, 'Password').value = ''
    -- The notice of a resource update in the notice colour (the line is otherwise for refusals).
    local notice = require 'lobby.Notice'
    Login.showMessage(notice ~= '' and ('[e8c870]' .. notice .. '[-]') or '')
    shots.take('login', 0.3)
    if settings.autoPlay() then
        timer.after(settings.screenshots() and 1.5 or 0.5, function()
            if Windows.isOpen('Login') then session().login('', '') end
        end)
    end
end

function Login.show()
    for _, name in ipairs({ 'Lobby', 'Table', 'Result', 'Settings', 'Register' }) do Windows.close(name) end
    Windows.open('Login')
end

function Login.showMessage(text)
    if Login.controller then Widgets.setText(Login.controller, 'Message', text) end
end

return Login
