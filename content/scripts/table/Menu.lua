-- The table's menu (the button at the top right): the rules of this table's rule set, the
-- settings, and leaving the table (after a confirmation; a bot plays the seat from then on).
-- One sheet over the table shows the rules or asks the question.
local Widgets = require 'ui.Widgets'
local sound = require 'util.sound'
local tiles = require 'util.tiles'

local Menu = {}

local shown = false     -- whether the menu or its sheet covers the table

-- What each rule set plays by, in both languages.
local RULES = {
    standard = '136 张牌：万、条、筒与字牌。可以碰、杠；胡别人打出的牌或自摸；不能吃。\n'
        .. '136 tiles: characters, bamboo, dots and honours. Pong and kong; win on a discard or self-drawn; no chow.',
    wildcard = '每局翻出一张百搭：胡牌时可以当作任何牌，打出后不能被碰、杠或胡。\n'
        .. 'Each round turns up a wild tile: it stands for any tile in a winning hand; discarded, it cannot be claimed.',
}

local function scoring()
    return '番种 Hands: ' .. table.concat(tiles.HAND_TYPES, '、')
end

--- The rules sheet's text for rule set `id` (`info`: the lobby's RuleSet, or nil).
function Menu.rulesText(id, info)
    local name = info and info.name or id
    local lines = { '【' .. name .. '】' .. (info and (' ' .. info.tile_count .. ' 张 tiles') or '') }
    lines[#lines + 1] = RULES.standard
    if id == 'wildcard' or (info and info.wildcard) then lines[#lines + 1] = RULES.wildcard end
    lines[#lines + 1] = scoring()
    return table.concat(lines, '\n')
end

local function sheet(c, title, text, yes, no, onYes)
    Widgets.setText(c, 'Sheet/Title', title)
    Widgets.setText(c, 'Sheet/Text', text)
    Widgets.setActive(c, 'Sheet/Yes', yes ~= nil)
    if yes then
        Widgets.setText(c, 'Sheet/Yes/Label', yes)
        Widgets.onClick(c, 'Sheet/Yes', function() sound.click(); Menu.close(c); onYes() end)
    else
        Widgets.clearClick(c, 'Sheet/Yes')
    end
    Widgets.setText(c, 'Sheet/No/Label', no)
    Widgets.setActive(c, 'Menu', false)
    Widgets.setActive(c, 'Sheet', true)
    shown = true
end

--- Wires the menu of table window `c`; `table_` gives { ruleSet(), ruleInfo(), leave(), settings() }.
function Menu.init(c, table_)
    Widgets.onClick(c, 'MenuButton', function() sound.click(); Menu.open(c) end)
    Widgets.onClick(c, 'Menu/CloseButton', function() sound.click(); Menu.close(c) end)
    Widgets.onClick(c, 'Menu/SettingsButton', function() sound.click(); Menu.close(c); table_.settings() end)
    Widgets.onClick(c, 'Menu/RulesButton', function()
        sound.click()
        sheet(c, '规则 Rules', Menu.rulesText(table_.ruleSet(), table_.ruleInfo()), nil, '关闭 Close')
    end)
    Widgets.onClick(c, 'Menu/LeaveButton', function()
        sound.click()
        sheet(c, '离开牌桌 Leave the table', '离开后这一局由电脑代你打完，积分照常计算。\n'
            .. 'A bot plays your seat from now on; the round still counts for you.\n\n确定离开吗？ Leave now?',
            '离开 Leave', '留下 Stay', table_.leave)
    end)
    Widgets.onClick(c, 'Sheet/No', function() sound.click(); Menu.close(c) end)
    Menu.close(c)
end

function Menu.open(c)
    shown = true
    Widgets.setActive(c, 'Sheet', false)
    Widgets.setActive(c, 'Menu', true)
end

function Menu.close(c)
    shown = false
    Widgets.setActive(c, 'Menu', false)
    Widgets.setActive(c, 'Sheet', false)
end

--- Whether the menu (or its sheet) covers the table.
function Menu.isOpen() return shown end

return Menu
