namespace Client.Tests.Scripts;

/// <summary>table.Tween, the board's tile movements, stepped by hand.</summary>
public sealed class TileTweenTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void A_movement_glides_to_its_end_and_a_new_draw_finishes_it_at_once()
    {
        var result = _scripts.RunOne("""
            local Tween = require 'table.Tween'
            local moves = Tween.new()
            local at = {}
            local function put(key, x, y, z) at[key] = string.format('%s %.2f,%.2f,%.2f', key, x, y, z) end
            moves:add('discard', { x = 0, y = 0, z = 0 }, { x = 4, y = 0, z = -2 })
            moves:add('meld', { x = 1, y = 1, z = 1 }, { x = 1, y = 1, z = 1 })
            local seen = {}
            moves:step(Tween.SECONDS / 2, put)
            seen[#seen + 1] = at.discard
            -- The next message comes before the movement ends: it ends now.
            moves:finish(put)
            seen[#seen + 1] = at.discard .. ' ' .. tostring(moves:isRunning())
            moves:add('discard', { x = 4, y = 0, z = -2 }, { x = 0, y = 0, z = 0 })
            moves:step(Tween.SECONDS * 2, put)
            seen[#seen + 1] = at.discard .. ' ' .. tostring(moves:isRunning())
            return table.concat(seen, ' | ')
            """);

        Assert.Equal("discard 3.00,0.00,-1.50 | discard 4.00,0.00,-2.00 false | discard 0.00,0.00,0.00 false", result);
    }
}
