/*
 * Runs table.Chat in a fresh Lua host for each test and compares strings built in Lua with the
 * expected text. The constructor installs the stubs first and requires table.Chat afterwards,
 * because require keeps the first module it loads under a name. The tests then press buttons
 * through the handlers recorded by the widget stub, or hand Chat a message directly, and read the
 * result back from what the widget and session stubs recorded. Time passes only when a test calls
 * T.fire.
 */
namespace Client.Tests.Scripts;

/// <summary>Quick chat at the table (table.Chat) against recording stand-ins of the widgets, the clock and the session.</summary>
public sealed class QuickChatTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public QuickChatTests()
    {
        _scripts.StubInert("util.sound", "util.shots");
        _scripts.Stub("util.settings", "return { autoPlay = function() return false end }");
        // Callbacks are queued here and run when fire is called, so a test decides when a bubble's
        // time is up. The queue is swapped for an empty one before the callbacks run, so one that
        // schedules again waits for the next fire. A cancelled handle stays in the queue but is
        // skipped.
        _scripts.Stub("util.timer", """
            local T = { due = {} }
            function T.after(seconds, fn) local h = { fn = fn, live = true }; T.due[#T.due + 1] = h; return h end
            function T.cancel(h) if h then h.live = false end end
            function T.fire() local due = T.due; T.due = {}; for _, h in ipairs(due) do if h.live then h.fn() end end end
            return T
            """);
        // State is kept by widget path alone, and the controller argument is ignored. setActive
        // and setEnabled turn nil into false so that tostring gives 'true' or 'false'. get returns
        // the same table for a path each time, which is how bubble can later read the spriteName
        // that Chat wrote there.
        _scripts.Stub("ui.Widgets", """
            local W = { text = {}, active = {}, enabled = {}, handlers = {}, sprites = {} }
            function W.setText(c, path, text) W.text[path] = text end
            function W.setActive(c, path, on) W.active[path] = on and true or false end
            function W.setEnabled(c, path, on) W.enabled[path] = on and true or false end
            function W.onClick(c, path, fn) W.handlers[path] = fn end
            function W.get(c, typeName, path)
                W.sprites[path] = W.sprites[path] or {}
                return W.sprites[path]
            end
            return W
            """);
        // A body with a phrase is logged by its phrase, and the emote is used when phrase is nil,
        // so a request carrying both would show the phrase.
        _scripts.Stub("lobby.Session", """
            local S = { sent = {} }
            function S.sendGame(name, body) S.sent[#S.sent + 1] = name .. ' ' .. tostring(body.phrase or body.emote) end
            return S
            """);
        // The names are Lua globals because each later Run is a separate chunk that could not see
        // locals. The players table maps a view to a player id, and the 0 at view 2 marks the seat
        // that the mute test expects to be disabled. The bubble helper checks the parent first,
        // then the emote, so leftover label text under an active emote is not reported.
        _scripts.Run("""
            Chat = require 'table.Chat'
            W = require 'ui.Widgets'
            T = require 'util.timer'
            Session = require 'lobby.Session'
            players = { [0] = 7, [1] = 21, [2] = 0, [3] = 33 }
            Chat.init({}, function(view) return players[view] end)
            Chat.clear({})
            function bubble(view)
                local path = 'Bubbles/Bubble' .. view
                if not W.active[path] then return 'none' end
                if W.active[path .. '/Emote'] then return 'emote ' .. W.sprites[path .. '/Emote'].spriteName end
                return 'text ' .. W.text[path .. '/Label']
            end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Each row pairs a button's widget path with the one line the session stub should have logged
    /// for it.
    /// </summary>
    public static TheoryData<string, string> Picks => new()
    {
        { "Chat/Phrase2", "QuickChatRequest PHRASE_HURRY" },
        { "Chat/Phrase7", "QuickChatRequest PHRASE_GOODBYE" },
        { "Chat/Emote1", "QuickChatRequest EMOTE_SMILE" },
        { "Chat/Emote5", "QuickChatRequest EMOTE_THUMBS_UP" },
    };

    /// <summary>
    /// The open flag is read before the pick, since the pick's handler turns Chat inactive again.
    /// The whole log is joined with semicolons, so a second request would change the string and
    /// fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Picks))]
    public void A_pick_in_the_panel_is_sent_and_closes_the_panel(string button, string expected)
    {
        var result = _scripts.RunOne($"""
            W.handlers.ChatButton()
            local open = W.active.Chat
            W.handlers['{button}']()
            return tostring(open) .. ' ' .. tostring(W.active.Chat) .. ' ' .. table.concat(Session.sent, ';')
            """);

        Assert.Equal("true false " + expected, result);
    }

    /// <summary>
    /// View 1 goes from text to emote without the timer firing, which shows the replacement. The
    /// notice for view 3 carries neither phrase nor emote and leaves its bubble hidden. One fire
    /// then ends the emote, giving the last 'none'.
    /// </summary>
    [Fact]
    public void A_message_shows_over_its_senders_plate_until_its_time_is_up_and_a_newer_one_replaces_it()
    {
        var result = _scripts.RunOne("""
            local out = {}
            Chat.notice({}, 1, 21, { seat = 1, phrase = 'PHRASE_NICE', emote = 'EMOTE_NONE' })
            out[#out + 1] = bubble(1)
            Chat.notice({}, 1, 21, { seat = 1, phrase = 'PHRASE_NONE', emote = 'EMOTE_CRY' })
            out[#out + 1] = bubble(1)
            Chat.notice({}, 3, 33, { seat = 3, phrase = 'PHRASE_NONE', emote = 'EMOTE_NONE' })
            out[#out + 1] = bubble(3)
            T.fire()
            out[#out + 1] = bubble(1)
            return table.concat(out, ' | ')
            """);

        Assert.Equal("text 打得好 Nice play | emote emote_cry | none | none", result);
    }

    /// <summary>
    /// The ids 21 and 33 match the players table for views 1 and 3. Pressing Mute1 once makes
    /// notice return false for 21 while 33 still gets through, and pressing it again makes notice
    /// return true. The label changes with each press.
    /// </summary>
    [Fact]
    public void A_muted_player_is_not_shown_until_unmuted_and_a_bots_seat_cannot_be_muted()
    {
        var result = _scripts.RunOne("""
            local out = {}
            W.handlers.ChatButton()
            W.handlers['Chat/Mute1']()
            out[#out + 1] = W.text['Chat/Mute1/Label'] .. ', bot seat enabled ' .. tostring(W.enabled['Chat/Mute2'])
            out[#out + 1] = tostring(Chat.notice({}, 1, 21, { seat = 1, phrase = 'PHRASE_HELLO', emote = 'EMOTE_NONE' })) .. ' ' .. bubble(1)
            out[#out + 1] = tostring(Chat.notice({}, 3, 33, { seat = 3, phrase = 'PHRASE_HELLO', emote = 'EMOTE_NONE' })) .. ' ' .. bubble(3)
            W.handlers['Chat/Mute1']()
            out[#out + 1] = W.text['Chat/Mute1/Label'] .. ' ' .. tostring(Chat.notice({}, 1, 21, { seat = 1, phrase = 'PHRASE_HELLO', emote = 'EMOTE_NONE' }))
            return table.concat(out, ' | ')
            """);

        Assert.Equal("已静音 Muted 下家 right, bot seat enabled false | false none | true text 你好 Hello | 静音 Mute 下家 right true", result);
    }

    /// <summary>
    /// The reply's own English sentence differs from the expected text, so the bubble must hold the
    /// client's bilingual wording for result 3 and not the message as received.
    /// </summary>
    [Fact]
    public void A_refusal_of_the_server_shows_over_the_players_own_plate()
    {
        var result = _scripts.RunOne("""
            Chat.rejected({}, { result = 3, message = 'You are sending messages too fast; wait a moment.' })
            return bubble(0)
            """);

        Assert.Equal("text 发送太快 Too fast, wait a moment", result);
    }
}
