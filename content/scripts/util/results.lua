-- The servers' result codes (mahjong.ResultCode) in the player's two languages. A refusal of a
-- request the client sent as the rules ask comes with the server's own English reason, which
-- follows the code's words.
local results = {}

local WORDS = {
    [1] = '请求无效 Not accepted',
    [2] = '账号或密码错误 Wrong account or password',
    [3] = '尝试次数过多，请稍后再试 Too many attempts, try again later',
    [4] = '账号已被使用 That account name is taken',
    [5] = '未登录或登录已过期 Not logged in, or the login has expired',
    [6] = '找不到 Not found',
    [7] = '现在不能这样做 Not possible now',
    [8] = '通信错误 Protocol error',
}

--- The words for result `code` with the server's `message` ("" for success).
function results.text(code, message)
    if code == 0 then return '' end
    local words = WORDS[code] or ('错误 Error ' .. tostring(code))
    -- The codes that name the whole reason already say what the server's text says.
    if code == 2 or code == 3 or code == 4 or not message or message == '' then return words end
    return words .. ': ' .. message
end

return results
