/*
 * Exercises lobby.Room from typing a room code to starting or leaving the room. The constructor
 * stubs the session, windows and lobby so that they log what they are asked, and defines the Lua
 * helpers view and update. Tests call Room.join or pass server messages to Room.onMessage, press
 * buttons through the recorded handlers, and compare the logs. The windows stub just notes which
 * names are open, so update has to run the view's init and open itself.
 */
namespace Client.Tests.Scripts;

/// <summary>The room window and the room requests of the lobby (lobby.Room) against recording stand-ins of the session, the windows and the widgets.</summary>
public sealed class RoomWindowTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public RoomWindowTests()
    {
        _scripts.StubInert("util.sound", "util.shots");
        _scripts.Stub("util.settings", "return { autoPlay = function() return false end, screenshots = function() return false end }");
        // The callback is dropped, so nothing that Room schedules for later takes place in these
        // tests.
        _scripts.Stub("util.timer", "return { after = function() end }");
        // Handlers are stored by path, so a button can be pressed once Room has registered it.
        // setActive stores plain true or false, which tostring then prints.
        _scripts.Stub("ui.Widgets", """
            local W = { text = {}, active = {}, handlers = {} }
            function W.setText(c, path, text) W.text[path] = text end
            function W.setActive(c, path, on) W.active[path] = on and true or false end
            function W.onClick(c, path, fn) W.handlers[path] = fn end
            return W
            """);
        // register hands the view back, and open marks the name without touching the view. isOpen
        // compares with true so that a closed window gives false and not nil.
        _scripts.Stub("ui.Windows", """
            local Wn = { opened = {} }
            function Wn.register(name, view) return view end
            function Wn.open(name) Wn.opened[name] = true end
            function Wn.close(name) Wn.opened[name] = nil end
            function Wn.isOpen(name) return Wn.opened[name] == true end
            return Wn
            """);
        // pairs visits keys in no fixed order, so the fields are sorted before joining to keep the
        // logged string the same on each run. An empty body is logged as 'LeaveRoomRequest{}'.
        _scripts.Stub("lobby.Session", """
            local S = { sent = {}, ruleSets = { { id = 'standard', name = 'Standard' } } }
            function S.sendLobby(name, body)
                local fields = {}
                for k, v in pairs(body) do fields[#fields + 1] = k .. '=' .. tostring(v) end
                table.sort(fields)
                S.sent[#S.sent + 1] = name .. '{' .. table.concat(fields, ',') .. '}'
            end
            return S
            """);
        _scripts.Stub("lobby.Lobby", "local L = { messages = {} }\nfunction L.showMessage(text) L.messages[#L.messages + 1] = text end\nreturn L");
        // view builds a room with the first count seats taken: view(2, 1) holds P1 at seat 0, who
        // is the host, and P2 at seat 1, who is you. The status defaults to ROOM_OPEN. update
        // delivers the room first and then, when that has opened the window, runs init and open.
        // The global opened limits this to once per test, so later updates reach a window that is
        // already showing.
        _scripts.Run("""
            Room = require 'lobby.Room'
            W = require 'ui.Widgets'
            Windows = require 'ui.Windows'
            Session = require 'lobby.Session'
            Lobby = require 'lobby.Lobby'
            Room.controller = {}
            function view(count, yourSeat, status)
                local seats = {}
                for i = 1, count do seats[i] = { seat = i - 1, player_id = 10 + i, nickname = 'P' .. i } end
                return { code = '042917', rule_set = 'standard', seats = seats, your_seat = yourSeat, host_seat = 0, status = status or 'ROOM_OPEN' }
            end
            function update(v)
                Room.onMessage('RoomUpdate', { room = v })
                if Windows.isOpen('Room') and not opened then opened = true; Room:init(Room.controller); Room:open(Room.controller) end
            end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Spaces around the code are trimmed before it is judged. Five digits, seven digits, a letter
    /// and an empty entry all get the same explanation.
    /// </summary>
    public static TheoryData<string, string> Codes => new()
    {
        { "042917", "JoinRoomRequest{code=042917}" },
        { "  042917 ", "JoinRoomRequest{code=042917}" },
        { "04291", "请输入六位房间号 Enter the six-digit room code" },
        { "0429171", "请输入六位房间号 Enter the six-digit room code" },
        { "04a917", "请输入六位房间号 Enter the six-digit room code" },
        { "", "请输入六位房间号 Enter the six-digit room code" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Only_six_digits_are_sent_as_a_code_anything_else_is_explained_in_the_lobby(string typed, string expected)
    {
        // Both logs are joined into one string, so an entry that was sent and also explained would
        // match neither kind of expected value.
        var result = _scripts.RunOne($"Room.join('{typed}'); return table.concat(Session.sent, ';') .. table.concat(Lobby.messages, ';')");

        Assert.Equal(expected, result);
    }

    /// <summary>
    /// The problem field selects the wording: full and closed rooms share result 7 yet read
    /// differently. With ROOM_NO_PROBLEM the text falls back to the result code, where 6 gives 'Not
    /// found', followed by the server's own message.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "{ result = 6, message = 'No room has that code.', problem = 'ROOM_UNKNOWN' }", "没有这个房间号 No room has that code" },
        { "{ result = 7, message = 'That room is full.', problem = 'ROOM_FULL' }", "房间已满 That room is full" },
        { "{ result = 7, message = 'Started.', problem = 'ROOM_CLOSED' }", "房间已开局或已关闭 That room has started or closed" },
        { "{ result = 3, message = 'Too many.', problem = 'ROOM_GUESSES_THROTTLED' }", "房间号错误次数过多，请稍后再试 Too many wrong codes, try again later" },
        { "{ result = 6, message = 'No such rule set.', problem = 'ROOM_NO_PROBLEM' }", "找不到 Not found: No such rule set." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_join_is_told_in_both_languages(string reply, string expected)
    {
        var result = _scripts.RunOne($"Room.onMessage('JoinRoomReply', {reply}); return Lobby.messages[1]");

        Assert.Equal(expected, result);
    }

    /// <summary>
    /// With one player the host's button offers bots and sends fill_with_bots=true. With four seats
    /// taken it reads plain Start and sends false. The update to ROOM_PLAYING then closes the
    /// window and clears Room.current.
    /// </summary>
    [Fact]
    public void The_window_shows_the_seats_as_players_come_and_the_host_starts_with_bots_until_the_room_is_full()
    {
        var result = _scripts.RunOne("""
            local out = {}
            local function look()
                local seats = {}
                for s = 0, 3 do seats[#seats + 1] = W.text['Seat' .. s .. '/Label'] end
                out[#out + 1] = W.text.Code .. ' | ' .. table.concat(seats, ' / ') .. ' | ' .. tostring(W.active.StartButton) .. ' ' .. W.text['StartButton/Label']
            end
            update(view(1, 0)); look()
            W.handlers.StartButton()
            update(view(4, 0)); look()
            W.handlers.StartButton()
            update(view(4, 0, 'ROOM_PLAYING'))
            out[#out + 1] = table.concat(Session.sent, ';') .. ' open ' .. tostring(Windows.isOpen('Room')) .. ' current ' .. tostring(Room.current)
            return table.concat(out, '\n')
            """);

        Assert.Equal(
            "房间号 Room code  042917 | P1  (房主 host, 你 you) / 空位 Empty seat / 空位 Empty seat / 空位 Empty seat | true 加机器人开局 Start with bots\n"
            + "房间号 Room code  042917 | P1  (房主 host, 你 you) / P2 / P3 / P4 | true 开局 Start\n"
            + "StartRoomRequest{fill_with_bots=true};StartRoomRequest{fill_with_bots=false} open false current nil",
            result);
    }

    /// <summary>
    /// your_seat 1 is not the host seat 0, so the start button is hidden and the waiting text is
    /// shown. Pressing leave sends a request with an empty body, and the window is checked after
    /// the successful reply has been delivered.
    /// </summary>
    [Fact]
    public void A_guest_of_the_room_waits_for_the_host_and_leaving_closes_the_window()
    {
        // The labels are copied into before ahead of leaving, so the comparison uses what the
        // guest saw while still in the room.
        var result = _scripts.RunOne("""
            update(view(2, 1))
            local before = tostring(W.active.StartButton) .. ' ' .. W.text.Waiting .. ' | ' .. W.text['Seat1/Label']
            W.handlers.LeaveButton()
            Room.onMessage('LeaveRoomReply', { result = 0, message = '', problem = 'ROOM_NO_PROBLEM' })
            return before .. ' | ' .. table.concat(Session.sent, ';') .. ' open ' .. tostring(Windows.isOpen('Room'))
            """);

        Assert.Equal("false 等待房主开局 Waiting for the host to start | P2  (你 you) | LeaveRoomRequest{} open false", result);
    }
}
