/*
 * Drives the Lua module table.Claims with made-up prompts and checks which buttons it shows and
 * what their handlers answer. The constructor replaces ui.Widgets with a recorder of visibility
 * and click handlers, then defines Lua helpers: prompt builds a prompt, answer records a reply,
 * and shown sums up the recorder as text. All of these are Lua globals, so the chunks of the tests
 * can use them.
 */
namespace Client.Tests.Scripts;

/// <summary>The HUD's claim buttons (table.Claims) against a recording stand-in of the window's widgets.</summary>
public sealed class ClaimButtonsTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public ClaimButtonsTests()
    {
        // Has to come before the chunk that requires table.Claims, so that the module finds the
        // recorder and not the real widgets.
        _scripts.Stub("ui.Widgets", """
            local W = { active = {}, handlers = {} }
            function W.setActive(c, path, on) W.active[path] = on and true or false end
            function W.onButton(c, path, kind, fn) if kind == 'Click' then W.handlers[path] = fn end end
            function W.clearButton(c, path) W.handlers[path] = nil end
            function W.object(c, path) return nil end
            return W
            """);
        // In shown, a button that is visible without a handler, or hidden with one, adds extra
        // words to the text, so either mismatch fails the comparison. Names come in the order of
        // Claims.BUTTONS.
        _scripts.Run("""
            Claims = require 'table.Claims'
            W = require 'ui.Widgets'
            answers = {}
            function answer(p, option) answers[#answers + 1] = p.prompt_id .. ' ' .. option.kind end
            function prompt(id, ...)
                local options = {}
                for i, kind in ipairs({ ... }) do options[i] = { kind = kind, tile = 0x15 } end
                return { prompt_id = id, options = options }
            end
            function shown()
                local names = {}
                for _, name in ipairs(Claims.BUTTONS) do
                    local path = 'Claims/' .. name
                    if W.active[path] then names[#names + 1] = name .. (W.handlers[path] and '' or '(no handler)')
                    elseif W.handlers[path] then names[#names + 1] = 'hidden ' .. name .. ' with a handler' end
                end
                return (W.active.Claims and 'panel ' or 'no panel ') .. table.concat(names, ',')
            end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Both kinds of kong share one button. Pass appears only where the prompt has no discard
    /// option, and a discard alone shows no panel. The space after "no panel" is part of the text
    /// that shown returns.
    /// </summary>
    public static TheoryData<string, string> Prompts => new()
    {
        { "prompt(1, 'ACTION_PONG')", "panel Pong,Pass" },
        { "prompt(2, 'ACTION_WIN')", "panel Win,Pass" },
        { "prompt(3, 'ACTION_EXPOSED_KONG', 'ACTION_PONG')", "panel Kong,Pong,Pass" },
        { "prompt(4, 'ACTION_DISCARD', 'ACTION_WIN', 'ACTION_CONCEALED_KONG')", "panel Win,Kong" },
        { "prompt(5, 'ACTION_DISCARD')", "no panel " },
        { "nil", "no panel " },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void After_a_prompt_with_every_button_exactly_the_options_of_the_next_prompt_show(string next, string expected)
    {
        // Prompt 9 first switches on Win, Kong, Pong and Pass, so a button that the next call
        // fails to hide shows up in the result.
        var result = _scripts.RunOne($$"""
            Claims.show({}, prompt(9, 'ACTION_WIN', 'ACTION_EXPOSED_KONG', 'ACTION_PONG'), answer)
            Claims.show({}, {{next}}, answer)
            return shown()
            """);

        Assert.Equal(expected, result);
    }

    [Fact]
    public void A_button_answers_the_prompt_it_was_shown_for_and_a_button_hidden_since_answers_nothing()
    {
        // Keeps the Pong handler of prompt 1 and calls it after prompt 2 has replaced it. The
        // recorder no longer holds a Pong handler by then, so the guarded call adds no answer,
        // while the kept one still answers for prompt 1.
        var result = _scripts.RunOne("""
            Claims.show({}, prompt(1, 'ACTION_PONG'), answer)
            local pong = W.handlers['Claims/Pong']
            Claims.show({}, prompt(2, 'ACTION_WIN'), answer)
            if W.handlers['Claims/Pong'] then W.handlers['Claims/Pong']() end
            W.handlers['Claims/Win']()
            pong()
            return table.concat(answers, ';')
            """);

        // The stale Pong handler still names its own prompt, which the table then drops as no longer current.
        Assert.Equal("2 ACTION_WIN;1 ACTION_PONG", result);
    }
}
