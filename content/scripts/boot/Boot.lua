-- Start-up: the splash window, the first-run copy of the packaged resources into the data folder,
-- the update check against the file server (progress, size text, the carrier-network question),
-- a restart of the Lua state over the new scripts when anything was downloaded, then the login.
local Log = CS.Mirel.Log
local MResourceModule = CS.Mirel.MResourceModule
local ResInit = CS.BrackelCode.ResInit
local CheckVersion = CS.BrackelCode.CheckVersion
local DownLoadFile = CS.BrackelCode.DownLoadFile
local LuaModule = CS.Mirel.LuaModule
local safe = require 'util.safe'
local settings = require 'util.settings'
local Windows = require 'ui.Windows'
local Dialog = require 'ui.Dialog'
local Splash = require 'boot.Splash'

local Boot = {}

local function phase(name)
    Log.Info('Boot: phase ' .. name)
end

local function progress(current, total, text)
    Splash.progress(text, current, total)
end

local function afterBoot()
    phase('login')
    Windows.close('Splash')
    require('lobby.Session').start()
end

local function download()
    DownLoadFile.Instance.OnComplete = safe.wrap(function(ok, message)
        Log.Info('Boot: download: ' .. tostring(ok) .. ' ' .. message)
        if not ok then
            Dialog.show('更新失败 Update failed', message, afterBoot)
            return
        end
        if message == '文件已经全部下载' then
            phase('restart')
            Splash.progress('正在重新启动 Restarting', 1, 1)
            LuaModule.Instance:RestartLuaEnv()
        else
            afterBoot()
        end
    end)
    DownLoadFile.Instance.ReachableViaCarrierDataNetwork = safe.wrap(function(size, continuation)
        local go = function() continuation:Invoke() end
        if settings.autoPlay() then go() return end
        Dialog.show('流量提示 Mobile data', '本次更新 ' .. size .. '，正在使用移动网络，是否继续？\nThe update is ' .. size .. ' over mobile data. Download now?',
            go, afterBoot)
    end)
    DownLoadFile.Instance:Down(safe.wrap(function(current, total, text)
        local size = text:match('%((.-)%)')
        Splash.progress(text, current, total, size and ('更新大小 Size: ' .. size) or '')
    end))
end

local function checkUpdate()
    -- The file server's address is the host's (a trust setting): the check goes to the configured one.
    if not CheckVersion.HasUpdateServer then
        Log.Info('Boot: no file server, no update check')
        afterBoot()
        return
    end
    phase('update check')
    CheckVersion.Instance.OnComplete = safe.wrap(function(ok, message)
        Log.Info('Boot: version check: ' .. tostring(ok) .. ' ' .. message)
        if ok then
            download()
        else
            Dialog.show('更新失败 Update failed', message, afterBoot)
        end
    end)
    CheckVersion.Instance:Check(safe.wrap(progress), '')
end

local function firstRun()
    if not MResourceModule.IsFirstEnter() then
        checkUpdate()
        return
    end
    phase('first-run copy')
    ResInit.Instance.OnComplete = safe.wrap(function(ok, message)
        Log.Info('Boot: first-run copy: ' .. tostring(ok) .. ' ' .. message)
        if ok then checkUpdate() else Dialog.show('启动失败 Start-up failed', message, checkUpdate) end
    end)
    ResInit.Instance:InitRes(safe.wrap(progress))
end

-- Id under which the crash-report agent files this game's reports.
local CRASH_REPORT_APP_ID = 'mahjong-desktop'

function Boot.start()
    phase('splash')
    CS.Mirel.CrashReportSDK.Instance:InitCrashReportSDK(CRASH_REPORT_APP_ID, false)
    Windows.init()
    require('net.Net').init()
    Splash.progress('正在启动 Starting', 0, 0)
    Windows.open('Splash')
    firstRun()
end

return Boot
