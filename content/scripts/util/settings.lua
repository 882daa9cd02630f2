-- The run's settings for the scripts: what the executable says (GameLaunch) and the section
-- "Mirel.Game" of the configuration.
local AppEngine = CS.Mirel.AppEngine
local GameLaunch = CS.Mirel.GameLaunch

local settings = {}

local function config(key)
    return AppEngine.GetConfig('Mirel.Game', key, false) or ''
end

function settings.autoPlay()
    return GameLaunch.AutoPlay or config('AutoPlay') == '1'
end

--- Rounds an autoplaying client plays before it quits (0: no limit).
function settings.autoPlayRounds()
    return tonumber(config('AutoPlayRounds')) or 0
end

--- Whether an autoplaying client that has played its rounds opens the last one in the replay
--- viewer (a picture, the file exported and opened again) before it quits.
function settings.autoPlayReplay()
    return config('AutoPlayReplay') == '1'
end

function settings.autoPlayRuleSet()
    local id = config('AutoPlayRuleSet')
    return id ~= '' and id or 'standard'
end

--- Whether autoplay meets its table through a room of its own (started with bots) instead of quick match.
function settings.autoPlayRoom()
    return config('AutoPlayRoom') == '1'
end

--- Whether autoplay greets each new table with a quick-chat emote.
function settings.autoPlayChat()
    return config('AutoPlayChat') == '1'
end

--- Whether autoplay also makes this seat's discards (0: it answers everything else and leaves
--- the discard to the player's click, logging the tile it would have chosen).
function settings.autoPlayDiscard()
    return config('AutoPlayDiscard') ~= '0'
end

--- Whether autoplay also answers this seat's claims on other seats' discards (0: it leaves them
--- to the player's click and logs the answer it would have given).
function settings.autoPlayClaims()
    return config('AutoPlayClaims') ~= '0'
end

--- Whether the board logs where this seat's hand tiles show in the window (for input tests).
function settings.logHandTiles()
    return config('LogHandTiles') == '1'
end

--- Whether each received message logs the host calls its handling took (for measuring).
function settings.logHostCalls()
    return config('LogHostCalls') == '1'
end

function settings.screenshots()
    return config('Screenshots') == '1'
end

function settings.loginServer()
    return GameLaunch.LoginHost, GameLaunch.LoginPort
end

return settings
