-- A module of the script package, reached as require 'demo.Greeting'. This copy comes with the
-- demo update (version 1.0.0.1), so a client that installed it greets differently.
local Greeting = {}

function Greeting.hello(name)
    return '你好, ' .. name .. ' (1.0.0.1)'
end

return Greeting
