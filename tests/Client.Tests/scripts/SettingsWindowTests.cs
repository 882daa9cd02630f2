using Engine.Core;
using Engine.Platform;
using Mirel;
using Mirel.SceneFx;

namespace Client.Tests.Scripts;

/// <summary>lobby.Settings on the real host types (sound manager, quality), with its window's labels recorded.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private const double Frame = 0.03;

    private readonly GameScripts _scripts = new();

    public SettingsWindowTests()
    {
        _scripts.StubInert("util.sound");
        _scripts.Stub("ui.Windows", "return { register = function(name, view) return view end }");
    }

    private void StubWidgets() => _scripts.Stub("ui.Widgets", """
        local W = { texts = {}, clicks = {}, held = {} }
        function W.setText(c, path, text) W.texts[path] = text end
        function W.onClick(c, path, fn) W.clicks[path] = fn end
        function W.onButton(c, path, kind, fn) if kind == 'Click' then W.clicks[path] = fn end end
        function W.onHeld(c, path, fn) W.held[path] = fn end
        return W
        """);

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void Every_row_is_filled_the_quality_steps_and_there_is_no_log_level_row()
    {
        StubWidgets();
        var result = _scripts.RunOne("""
            local Settings = require 'lobby.Settings'
            local W = require 'ui.Widgets'
            local c = {}
            Settings:init(c)
            Settings:open(c)
            local first = W.texts['Quality/Value']
            W.clicks['Quality/Minus']()
            W.clicks['Quality/Minus']()
            W.clicks['Quality/Plus']()
            local rows = {}
            for _, path in ipairs({ 'MusicVolume/Value', 'SoundVolume/Value', 'MusicMute/Label', 'SoundMute/Label' }) do
                rows[#rows + 1] = W.texts[path] ~= nil and W.texts[path] ~= '' and 'filled' or (path .. ' empty')
            end
            return table.concat(rows, ',') .. '; ' .. tostring(first) .. ' then ' .. W.texts['Quality/Value'] ..
                '; log level: ' .. tostring(W.texts['LogLevel/Value']) .. ' ' .. tostring(W.clicks['LogLevel/Plus'])
            """);

        Assert.Equal("filled,filled,filled,filled; 高 High then 中 Medium; log level: nil nil", result);
    }

    [Fact]
    public void Only_the_volumes_repeat_while_held()
    {
        StubWidgets();
        var result = _scripts.RunOne("""
            local W = require 'ui.Widgets'
            require('lobby.Settings'):init({})
            local held = {}
            for _, path in ipairs({ 'MusicVolume/Plus', 'MusicVolume/Minus', 'SoundVolume/Plus', 'SoundVolume/Minus', 'Quality/Plus', 'Quality/Minus' }) do
                held[#held + 1] = W.held[path] and 'repeats' or 'once'
            end
            return table.concat(held, ',')
            """);

        Assert.Equal("repeats,repeats,repeats,repeats,once,once", result);
    }

    [Fact]
    public void Holding_plus_on_the_window_keeps_raising_the_music_volume_until_it_is_released()
    {
        var plus = new SceneObject("Plus").AddComponent<Button4Color>();
        _scripts.Run("""
            SoundManager = CS.Mirel.SoundManager
            function open(plus)
                local c = {}
                function c:GetControl(typeName, path) return (typeName == 'Button4Color' and path == 'MusicVolume/Plus') and plus or nil end
                require('lobby.Settings'):init(c)
            end
            """);
        using (var open = _scripts.Host.GetGlobalFunction("open")!)
        {
            open.Invoke(plus);
        }
        SoundManager.SetMusicVolume(0.2f);
        _scripts.Engine.Step(1, Frame);

        plus.OnPress(true);
        _scripts.Engine.Step(34, Frame);
        var held = SoundManager.GetMusicVolume();
        plus.OnPress(false);
        _scripts.Engine.Step(20, Frame);

        // Held for about a second: a step a little after 0.6 s, then one every fourth 30 ms frame.
        Assert.InRange(held, 0.5f, 0.65f);
        Assert.Equal(held, SoundManager.GetMusicVolume());
    }

    [Fact]
    public void The_level_chosen_in_the_window_is_where_the_next_run_starts()
    {
        StubWidgets();
        _scripts.Run("""
            local Settings = require 'lobby.Settings'
            local W = require 'ui.Widgets'
            local c = {}
            Settings:init(c)
            W.clicks['Quality/Minus']()
            W.clicks['Quality/Minus']()
            """);

        using var next = new TestEngine(_scripts.Engine.DataDirectory);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }
}
