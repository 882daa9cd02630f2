-- The game's sounds and music through the sound manager (built-in clips "SoundManager/...").
local SoundManager = CS.Mirel.SoundManager

local sound = {}

function sound.click() SoundManager.PlaySoundUI('click') end
function sound.tile() SoundManager.PlaySound('tile') end
function sound.claim() SoundManager.PlaySound('claim') end
function sound.win() SoundManager.PlaySound('win') end

--- The one theme there is plays in the lobby and at the table.
function sound.lobbyMusic() SoundManager.PlayMusic('table') end
function sound.tableMusic() SoundManager.PlayMusic('table') end

return sound
