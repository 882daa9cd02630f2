-- The player's recent rounds (the lobby's RoundListReply, newest first) with their results; a
-- click opens a round's record in the replay viewer, and the newest replay file can be opened
-- again from here.
local Log = CS.Mirel.Log
local Windows = require 'ui.Windows'
local Widgets = require 'ui.Widgets'
local sound = require 'util.sound'
local results = require 'util.results'
local tiles = require 'util.tiles'
local ReplayFile = require 'table.ReplayFile'

local Records = Windows.register('Records', {})

Records.ROWS = 8

local listed = {}   -- the listings the rows show
local autoReview    -- the autoplay looks at its newest round once it is listed

local function session() return require 'lobby.Session' end

local function viewer() return require 'table.Viewer' end

local function say(text)
    Log.Info('Records: ' .. (text or ''))
    if Records.controller then Widgets.setText(Records.controller, 'Message', text) end
end

local function ruleName(id)
    for _, r in ipairs(session().ruleSets or {}) do
        if r.id == id then return r.name end
    end
    return id
end

--- One listing's row: the round, its rules, who won with what, and the player's change.
function Records.describe(l)
    local seat = l.seats[l.your_seat + 1]
    local delta = seat and seat.score_delta or 0
    local outcome
    if l['end'] == 'END_WALL_EXHAUSTED' or l.winner < 0 then
        outcome = '流局 Drawn'
    else
        local winner = l.seats[l.winner + 1]
        local who = l.winner == l.your_seat and '你 You' or ((winner and winner.nickname ~= '') and winner.nickname or ('电脑 Bot ' .. l.winner))
        local hand = tiles.handTypeName(l.hu_type)
        outcome = who .. ' 胡 won' .. (l['end'] == 'END_SELF_DRAWN' and ' 自摸' or '') .. '  ' .. (hand ~= '' and hand or l.hand_name) .. ' ' .. l.points .. ' 番'
    end
    return string.format('#%d  %s 第%d局  %s   %s%d', l.round_id, ruleName(l.rule_set), l.round_number, outcome, delta >= 0 and '+' or '', delta)
end

local function showRows(c)
    for i = 1, Records.ROWS do
        local l = listed[i]
        Widgets.setActive(c, 'Row' .. i, l ~= nil)
        if l then Widgets.setText(c, 'Row' .. i .. '/Label', Records.describe(l)) end
    end
end

function Records:init(c)
    for i = 1, Records.ROWS do
        Widgets.onClick(c, 'Row' .. i, function()
            local l = listed[i]
            if not l then return end
            sound.click()
            say('正在载入 Loading round ' .. l.round_id)
            session().fetchRound(l.round_id)
        end)
    end
    Widgets.onClick(c, 'OpenFileButton', function() sound.click(); Records.openNewestFile() end)
    Widgets.onClick(c, 'CloseButton', function() sound.click(); Windows.close('Records') end)
end

function Records:open(c)
    listed = {}
    showRows(c)
    say('正在载入 Loading your rounds')
    session().listRounds()
end

--- Opens the list (from the lobby).
function Records.show() Windows.open('Records') end

--- The lobby's answers about records.
function Records.onMessage(name, body)
    if name == 'RoundListReply' then
        Log.Info('Records: ' .. #body.rounds .. ' round(s) listed, result ' .. body.result)
        listed = body.rounds
        if Records.controller then showRows(Records.controller) end
        say(body.result ~= 0 and results.text(body.result, body.message) or (#listed == 0 and '还没有牌局记录 No rounds recorded yet' or ''))
        if autoReview and listed[1] then session().fetchRound(listed[1].round_id) end
    elseif body.result ~= 0 or not body.record then
        say(results.text(body.result, body.message))
    else
        local wrong = ReplayFile.check(body.record)
        if wrong then say('录像已损坏 The replay is damaged: ' .. wrong) return end
        local review = autoReview
        autoReview = nil
        viewer().show(body.record, review)
    end
end

--- The autoplay's end of its rounds: the records window, then the newest round in the viewer (table.Viewer.autoReview).
function Records.autoReplay()
    Log.Info('Records: autoplay opens its newest round')
    autoReview = function() viewer().autoReview() end
    for _, name in ipairs({ 'Result', 'Table' }) do Windows.close(name) end
    Records.show()
end

--- Opens the newest replay file.
function Records.openNewestFile()
    local name = ReplayFile.list()[1]
    if not name then say('没有录像文件 No replay files') return end
    local record, err = ReplayFile.open(name)
    if not record then say(err) return end
    viewer().show(record)
end

return Records
