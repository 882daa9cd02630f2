/*
 * Tests that the lpeg module parses a list of numbers: '3,14,15' adds up to 32, while '3,x' gives
 * nil because the trailing -1 demands that the match reach the end of the text.
 */
namespace Client.Tests.Scripting;

public sealed class LpegModuleTests
{
    [Fact]
    public void A_grammar_from_a_script_matches_and_captures()
    {
        using var scripts = new ScriptFixture();
        var result = scripts.RunOne("""
            local lpeg = require 'lpeg'
            local digits = lpeg.C(lpeg.R('09') ^ 1) / tonumber
            local list = lpeg.Ct(digits * (lpeg.P(',') * digits) ^ 0) * -1
            local sum = 0
            for _, n in ipairs(list:match('3,14,15')) do sum = sum + n end
            return lpeg.version() .. ' ' .. sum .. ' ' .. tostring(list:match('3,x'))
            """);
        Assert.Equal("1.0.2 32 nil", result);
    }
}
