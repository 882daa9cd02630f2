-- The settings window: music and sound volume and mute (the sound manager keeps them in the
-- preferences) and the quality level. The log level is a developer's setting: the developer
-- console changes it.
local SoundManager = CS.Mirel.SoundManager
local QualityUtils = CS.Mirel.QualityUtils
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local sound = require 'util.sound'

local Settings = Windows.register('Settings', {})

-- The engine's quality levels, lowest first.
local QUALITY = { '很低 Very low', '低 Low', '中 Medium', '高 High', '很高 Very high', '极高 Ultra' }

local function clamp(v) return math.max(0, math.min(1, v)) end

local function percent(v) return math.floor(v * 100 + 0.5) .. '%' end

local function refresh(c)
    Widgets.setText(c, 'MusicVolume/Value', percent(SoundManager.GetMusicVolume()))
    Widgets.setText(c, 'SoundVolume/Value', percent(SoundManager.GetSoundVolume()))
    Widgets.setText(c, 'MusicMute/Label', SoundManager.GetMusicMuted() and '音乐: 关 Music off' or '音乐: 开 Music on')
    Widgets.setText(c, 'SoundMute/Label', SoundManager.GetSoundMuted() and '音效: 关 Sound off' or '音效: 开 Sound on')
    Widgets.setText(c, 'Quality/Value', QUALITY[QualityUtils.GetLevel() + 1] or '')
end

-- A click steps once; holding a volume's button keeps stepping (the scripted button's repeat).
local function step(c, path, fn, repeats)
    for _, button in ipairs({ { 'Minus', -1 }, { 'Plus', 1 } }) do
        local at, d = path .. '/' .. button[1], button[2]
        Widgets.onButton(c, at, 'Click', function() sound.click(); fn(d); refresh(c) end)
        if repeats then Widgets.onHeld(c, at, function() fn(d); refresh(c) end) end
    end
end

function Settings:init(c)
    step(c, 'MusicVolume', function(d) SoundManager.SetMusicVolume(clamp(SoundManager.GetMusicVolume() + d * 0.1)) end, true)
    step(c, 'SoundVolume', function(d) SoundManager.SetSoundVolume(clamp(SoundManager.GetSoundVolume() + d * 0.1)) end, true)
    step(c, 'Quality', function(d)
        QualityUtils.SetLevel(math.max(0, math.min(#QUALITY - 1, QualityUtils.GetLevel() + d)))
    end)
    Widgets.onClick(c, 'MusicMute', function() SoundManager.SetMusicMuted(not SoundManager.GetMusicMuted()); refresh(c) end)
    Widgets.onClick(c, 'SoundMute', function() SoundManager.SetSoundMuted(not SoundManager.GetSoundMuted()); sound.click(); refresh(c) end)
    Widgets.onClick(c, 'CloseButton', function() sound.click(); Windows.close('Settings') end)
end

function Settings:open(c) refresh(c) end

function Settings.show() Windows.open('Settings') end

return Settings
