-- A module of the script package, reached as require 'demo.Greeting'.
local Greeting = {}

function Greeting.hello(name)
    return '你好, ' .. name
end

return Greeting
