-- The entry script: the module host requires it once the client has started (and again after
-- every restart of the Lua state, for instance over freshly downloaded scripts).
require('boot.Boot').start()
return { started = true }
