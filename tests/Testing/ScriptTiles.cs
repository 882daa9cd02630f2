namespace Testing;

/// <summary>Lua helpers for script tests that name tiles: the server tests' notation and sorted code lists.</summary>
public static class ScriptTiles
{
    /// <summary>
    /// Globals <c>T("123m 7z")</c> (the codes of that text), <c>t("7z")</c> (one code) and
    /// <c>codes(list)</c> (the codes sorted, as two-digit hex separated by spaces).
    /// </summary>
    public const string Helpers = """
        local SUITS = { m = 0x00, s = 0x10, p = 0x20, z = 0x30 }
        function T(text)
            local out = {}
            for digits, suit in text:gmatch('(%d+)(%a)') do
                for d in digits:gmatch('%d') do out[#out + 1] = SUITS[suit] | tonumber(d) end
            end
            return out
        end
        function t(text) return T(text)[1] end
        function codes(list)
            local sorted = {}
            for i, c in ipairs(list) do sorted[i] = c end
            table.sort(sorted)
            local out = {}
            for i, c in ipairs(sorted) do out[i] = string.format('%02x', c) end
            return table.concat(out, ' ')
        end
        """;
}
