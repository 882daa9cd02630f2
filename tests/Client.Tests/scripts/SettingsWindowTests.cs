using Engine.Platform;

namespace Client.Tests.Scripts;

/// <summary>lobby.Settings on the real host types (sound manager, quality), with its window's labels recorded.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public SettingsWindowTests()
    {
        _scripts.StubInert("util.sound");
        _scripts.Stub("ui.Windows", "return { register = function(name, view) return view end }");
        _scripts.Stub("ui.Widgets", """
            local W = { texts = {}, clicks = {} }
            function W.setText(c, path, text) W.texts[path] = text end
            function W.onClick(c, path, fn) W.clicks[path] = fn end
            return W
            """);
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void Every_row_is_filled_the_quality_steps_and_there_is_no_log_level_row()
    {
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
    public void The_level_chosen_in_the_window_is_where_the_next_run_starts()
    {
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
