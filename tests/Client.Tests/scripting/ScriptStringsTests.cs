/*
 * Compares the pattern functions scripts get with the Lua library's own by running the same chunk
 * in both and comparing the two result strings. No expected values are written down, so a new case
 * needs only its expression. The remaining tests cover where the host must differ in cost, not in
 * answers: patterns that backtrack without end must use up the instruction budget, and repeating
 * an empty string must not take time in proportion to the count.
 */
namespace Client.Tests.Scripting;

/// <summary>The host's pattern functions against the Lua library's own, run in a plain state of the same interpreter.</summary>
public sealed class ScriptStringsTests : IDisposable
{
    private readonly ScriptFixture _scripts = new();

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Each entry must be a single Lua expression, because it is placed after a return; the gmatch
    /// loops are therefore wrapped in a function that is called at once. Double backslashes reach
    /// Lua as one, so '\\195' is the Lua escape for a single byte. The entries near the end are
    /// mostly malformed patterns and wrong argument types.
    /// </summary>
    public static TheoryData<string> Expressions() =>
    [
        "('hello world'):find('o w')",
        "('hello world'):find('o', 6)",
        "('hello world'):find('l', -3)",
        "('hello world'):find('l', -30)",
        "('hello world'):find('xyz')",
        "('hello'):find('', 10)",
        "('hello'):find('', 6)",
        "('a.b'):find('.', 1, true)",
        "('a+b'):find('+', 1, true)",
        "('hello world'):find('(o)%s(w)')",
        "('hello world'):find('()ll()')",
        "('key = value'):match('^(%w+)%s*=%s*(%w+)$')",
        "('  trim me  '):match('^%s*(.-)%s*$')",
        "('2024-05-06'):match('(%d+)-(%d+)-(%d+)')",
        "('THE (quick) fox'):find('%((%a+)%)')",
        "('f(a(b)c)d'):match('%b()')",
        "('THE (quick) fox'):match('%f[%a]%a+', 5)",
        "('hello hello'):match('(h%a+) %1')",
        "('abc'):match('^(a)(b)(c)$')",
        "('abc'):match('[^%a]')",
        "('a]b'):match('[]]')",
        "('a-b'):match('[a%-]+')",
        "('x1y2z3'):match('[%d]+')",
        "('AbC'):match('[A-Z]+')",
        "('tab\\there'):match('%c')",
        "('a1_b'):match('[%w_]+$')",
        "('0x1F'):match('%x+$')",
        "('!?.'):match('%p+')",
        "('caf\\195\\169'):match('%a+')",
        "('aaa'):match('a-b')",
        "('aaab'):match('a-b')",
        "('ab'):match('a?b')",
        "('b'):match('a?b')",
        "('aaa'):match('a+$')",
        "('$x'):match('$x')",
        "('x$'):match('x$')",
        "('abc'):match('.', -1)",
        "(12345):match('%d%d')",
        "('hello world'):gsub('o', '0')",
        "('hello world'):gsub('o', '0', 1)",
        "('abc'):gsub('%w', '%0%0')",
        "('abc'):gsub('', '-')",
        "('abc'):gsub('b*', 'X')",
        "('hello world'):gsub('(%w+)', '<%1>')",
        "('hello world'):gsub('(%w+) (%w+)', '%2 %1')",
        "('hello world'):gsub('%w+', { hello = 'HI', world = false })",
        "('x y z'):gsub('%w', function(c) if c ~= 'y' then return c:upper() end end)",
        "('abc'):gsub('()', '%1')",
        "('abc'):gsub('^a', 'A')",
        "('100%'):gsub('%%', ' percent')",
        "('a,b,,c'):gsub(',', ';', 2)",
        "('abc'):gsub('.', { a = 1, b = 2.5 })",
        "(function() local t = {} for k, v in ('a=1, b=2, c=3'):gmatch('(%w+)=(%w+)') do t[#t + 1] = k .. v end return table.concat(t, ';') end)()",
        "(function() local t = {} for w in ('one two  three'):gmatch('%a+') do t[#t + 1] = w end return table.concat(t, ',') end)()",
        "(function() local t = {} for w in ('abc'):gmatch('') do t[#t + 1] = '[' .. w .. ']' end return table.concat(t) end)()",
        "(function() local t = {} for w in ('abcabc'):gmatch('b', 3) do t[#t + 1] = w end return #t end)()",
        "(function() local t = {} for p in ('aXbXc'):gmatch('()X') do t[#t + 1] = p end return table.concat(t, ',') end)()",
        "('abc'):find('%')",
        "('abc'):find('[a')",
        "('abc'):find('(a')",
        "('abc'):find('a)')",
        "('abc'):find('%1')",
        "('abc'):find('%b')",
        "('abc'):find('%fa')",
        "('abc'):gsub('a', '%2')",
        "('abc'):gsub('a', '%')",
        "('abc'):gsub('a', {}, 'x')",
        "('abc'):gsub('a', true)",
        "('abc'):gsub('a', function() return {} end)",
        "string.find(nil, 'a')",
        "string.find('a', 'a', 1.5)",
    ];

    [Theory]
    [MemberData(nameof(Expressions))]
    public void The_pattern_functions_answer_as_the_library_does(string expression)
    {
        // Turns all results into one string with their types, so the number 1 and the string '1'
        // differ. For example, find('o w') in 'hello world' gives "number:5|number:7". Counting up
        // to r.n keeps nil results, which # could drop. An error becomes just 'error', so the
        // wording of messages is not compared.
        var chunk = $$"""
            local r = table.pack(pcall(function() return {{expression}} end))
            if not r[1] then return 'error' end
            local out = {}
            for i = 2, r.n do out[#out + 1] = type(r[i]) .. ':' .. tostring(r[i]) end
            return table.concat(out, '|')
            """;

        Assert.Equal(Native(chunk), _scripts.RunOne(chunk));
    }

    /// <summary>
    /// With 26 optional and 26 required letters against 26 letters, the only match leaves each 'a?'
    /// empty, and greedy matching tries that last, after about 2^26 (67 million) choices. In the
    /// '.-' case no 'c' exists, so every split of the text is tried. This happens inside one
    /// library call, so the matcher's own steps have to count towards the budget. The last chunk
    /// catches the first error and must still be stopped.
    /// </summary>
    [Theory]
    [InlineData("return (('a'):rep(26)):find(('a?'):rep(26) .. ('a'):rep(26))")]
    [InlineData("return (('a'):rep(60) .. 'b'):match(('.-'):rep(8) .. 'c')")]
    [InlineData("return (('a'):rep(40)):gsub(('a?'):rep(40) .. ('a'):rep(40), 'x')")]
    [InlineData("for w in (('a'):rep(26)):gmatch(('a?'):rep(26) .. ('a'):rep(26)) do end")]
    [InlineData("local ok = pcall(string.find, ('a'):rep(26), ('a?'):rep(26) .. ('a'):rep(26)) while true do end")]
    public void A_backtracking_pattern_runs_into_the_instruction_budget(string chunk)
    {
        // These options replace the fixture's defaults, so the test types are named again; the
        // lower budget ends each case sooner.
        using var scripts = new ScriptFixture(new Ostrand.Binding.LuaHostOptions { HostTypes = ScriptFixture.TestTypes(), InstructionBudget = 20_000_000 });

        Assert.Contains("script exceeded its instruction budget of 20000000", scripts.RunError(chunk), StringComparison.Ordinal);
    }

    [Fact]
    public void Repeating_an_empty_string_any_number_of_times_is_at_once_empty()
    {
        // The third length is 1, not 0: two empty strings have one separator 'x' between them.
        Assert.Equal("0 0 1", _scripts.RunOne("return #string.rep('', 1e12) .. ' ' .. #(''):rep(2^53, '') .. ' ' .. #string.rep('', 2, 'x')"));
    }

    /// <summary>The chunk's one result in a plain state with the library's own string functions.</summary>
    private static string Native(string chunk)
    {
        using var state = new KeraLua.Lua();
        state.OpenLibs();
        // KeraLua's DoString returns true on failure, with the error message on top of the stack;
        // on success the top holds the chunk's result, which is returned next.
        Assert.False(state.DoString(chunk), state.ToString(-1));
        return state.ToString(-1);
    }
}
