/*
 * Pins down what Lua scripts can and cannot reach in the host program. The two theories run one
 * chunk per case through RunError, which returns the error text, and match a part of it, so the
 * wording of the messages counts as tested behaviour. The facts run chunks that must succeed and
 * compare their result, mostly one string joined in Lua. ScriptProbe supplies host members made
 * for these cases, such as a failing call. xUnit creates the class anew for every case, so changes
 * a chunk makes to its globals or package table don't carry over.
 */
namespace Client.Tests.Scripting;

public sealed class SandboxTests : IDisposable
{
    /// <summary>
    /// Put in front of a chunk to give it the local probe. The trailing space keeps it apart from
    /// the statement that follows.
    /// </summary>
    private const string Probe = "local probe = CS.Client.Tests.Scripting.ScriptProbe.Create() ";

    private readonly ScriptFixture _scripts = new();

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// The wording shows where a chunk is stopped. An index or call on a nil value means the name
    /// does not exist for scripts at all, as with CS.System.IO or os. "Not reachable" means that a
    /// reflection member, or a value such as the type in probe.Kind, was refused on access. Setting
    /// package.path or package.cpath does not make require find files, and load takes neither
    /// binary chunks nor a reader function. InnerException is nil because the caught error is text,
    /// not an exception object.
    /// </summary>
    [Theory]
    [InlineData("return CS.System.IO.File.ReadAllText('/etc/hostname')", "attempt to index a nil value (field 'IO')")]
    [InlineData("return CS.System.Diagnostics.Process.Start('sh')", "attempt to index a nil value (field 'Diagnostics')")]
    [InlineData("return CS.Engine.Core.SceneObject('probe'):GetType()", "member 'GetType' is not reachable from scripts")]
    [InlineData("return CS.Engine.Core.SceneObject.GetType", "member 'GetType' is not reachable from scripts")]
    [InlineData(Probe + "return probe.Kind", "a System.RuntimeType is not reachable from scripts")]
    [InlineData(Probe + "return probe:Library()", "a System.Reflection.RuntimeAssembly is not reachable from scripts")]
    [InlineData(Probe + "return probe.Notify.Method", "member 'Method' is not reachable from scripts")]
    [InlineData(Probe + "return probe.Notify.Target", "member 'Target' is not reachable from scripts")]
    [InlineData(Probe + "return probe.Notify:DynamicInvoke()", "member 'DynamicInvoke' is not reachable from scripts")]
    [InlineData("local _, e = pcall(CS.Client.Tests.Scripting.ScriptProbe.Fail) return e.InnerException.TargetSite", "attempt to index a nil value (field 'InnerException')")]
    [InlineData("return luanet.import_type('System.IO.File')", "attempt to index a nil value (global 'luanet')")]
    [InlineData("return import('System.IO')", "attempt to call a nil value (global 'import')")]
    [InlineData("return io.open('/etc/hostname')", "attempt to index a nil value (global 'io')")]
    [InlineData("return os.execute('true')", "attempt to index a nil value (global 'os')")]
    [InlineData("return package.loadlib('/usr/lib/x86_64-linux-gnu/lua/5.4/lpeg.so', 'luaopen_lpeg')", "attempt to call a nil value (field 'loadlib')")]
    [InlineData("package.cpath = '/usr/lib/x86_64-linux-gnu/lua/5.4/?.so' return require('cjson')", "module 'cjson' not found")]
    [InlineData("package.path = '/etc/?' return require('hostname')", "module 'hostname' not found")]
    [InlineData("return require('io')", "module 'io' not found")]
    [InlineData("return require('os')", "module 'os' not found")]
    [InlineData("return require('debug')", "module 'debug' not found")]
    [InlineData("return debug.getregistry()", "attempt to index a nil value (global 'debug')")]
    [InlineData("return dofile('/etc/hostname')", "attempt to call a nil value (global 'dofile')")]
    [InlineData("return loadfile('/etc/hostname')", "attempt to call a nil value (global 'loadfile')")]
    [InlineData("return assert(load(string.dump(function() end)))", "attempt to load a binary chunk")]
    [InlineData("return assert(load(function() return nil end))", "load: only text chunks are accepted")]
    [InlineData("return getmetatable(CS.Engine.Core.SceneObject('m')).__index", "attempt to index a boolean value")]
    public void Escapes_fail(string chunk, string expected) =>
        Assert.Contains(expected, _scripts.RunError(chunk), StringComparison.Ordinal);

    /// <summary>
    /// Some members are refused outright by name, such as SetHostConfig or Key. Others can be
    /// called but check their arguments: GetConfig refuses certain settings, also when the section
    /// is written in lower case with a trailing space. File paths are refused when they lie outside
    /// the permitted folders, whether absolute or climbing out with "../". Hashing may read from
    /// the data and package folders, while a download may write only to the data folder.
    /// </summary>
    [Theory]
    [InlineData("return CS.Mirel.AppEngine.GetConfig('Mirel.Secrets', 'PacketAesKey')", "the setting Mirel.Secrets / PacketAesKey is not readable from scripts")]
    [InlineData("return CS.Mirel.AppEngine.GetConfig('mirel.secrets ', 'PrefsSecret', false)", "is not readable from scripts")]
    [InlineData("return CS.Mirel.AppEngine.GetConfig('Mirel.Update', 'ResSignPublicKey')", "the setting Mirel.Update / ResSignPublicKey is not readable")]
    [InlineData("return CS.Mirel.AppEngine.GetConfig('Mirel.Update', 'UpdateUrl')", "the setting Mirel.Update / UpdateUrl is not readable")]
    [InlineData("CS.Mirel.AppEngine.SetHostConfig('Mirel.Update', 'ResSignPublicKey', 'MFkw')", "member 'SetHostConfig' of Mirel.AppEngine is not reachable from scripts")]
    [InlineData("return CS.Mirel.AppEngine.PreloadConfigs('AppConfigs', false):GetConfig('Mirel.Secrets', 'PacketAesKey', false)", "member 'PreloadConfigs' of Mirel.AppEngine")]
    [InlineData("return CS.Mirel.AppEngine.LoadConfigs('AppConfigs', nil)", "member 'LoadConfigs' of Mirel.AppEngine")]
    [InlineData("return CS.Frame.Game.Services.NetPacket.AesEncryptionHelper.Instance.Key", "member 'Key' of Frame.Game.Services.NetPacket.AesEncryptionHelper")]
    [InlineData("return CS.Frame.Game.Services.NetPacket.AesEncryptionHelper.Instance.PbIV", "member 'PbIV' of Frame.Game.Services.NetPacket.AesEncryptionHelper")]
    [InlineData("return CS.Mirel.MPrefs.SecretFromSettings('PrefsSecret')", "member 'SecretFromSettings' of Mirel.MPrefs")]
    [InlineData("return CS.Mirel.MMD5Adapter.MD5File('/etc/shadow')", "md5file() fail, error:'/etc/shadow' is outside the data and package folders")]
    [InlineData("return CS.Mirel.MMD5Adapter.MD5File('../../../../etc/passwd')", "is outside the data and package folders")]
    [InlineData("return CS.BrackelCode.DownLoad('http://127.0.0.1:1/x', true, '/tmp/written-by-a-script', true)", "'/tmp/written-by-a-script' is outside the data folder")]
    public void Secrets_trust_settings_and_files_outside_the_data_and_package_folders_are_out_of_reach(string chunk, string expected) =>
        Assert.Contains(expected, _scripts.RunError(chunk), StringComparison.Ordinal);

    [Fact]
    public void Settings_and_files_of_the_game_s_own_stay_in_reach()
    {
        var data = _scripts.Engine.DataDirectory;
        // The chunk names this file by its relative path, so the hash below also shows that
        // relative paths start at the data directory.
        File.WriteAllText(Path.Combine(data, "mine.txt"), "abc");

        // The download has a relative target and must be accepted without an error. Nothing waits
        // for it, so IsComplete is read right after the start and is false.
        var result = _scripts.RunOne("""
            local AppEngine, MD5, MTool = CS.Mirel.AppEngine, CS.Mirel.MMD5Adapter, CS.Mirel.MTool
            local download = CS.BrackelCode.DownLoad('http://127.0.0.1:1/x', true, 'downloads/x.bin', true)
            return table.concat({ AppEngine.GetConfig('Mirel', 'AssetBundleExt'), MD5.MD5File('mine.txt'),
                tostring(MTool.HasWriteAccessToFolder('.')), tostring(MTool.HasWriteAccessToFolder('/tmp')),
                tostring(download.IsComplete), tostring(CS.BrackelCode.CheckVersion.HasUpdateServer) }, ' ')
            """);

        // The 32 hex digits are the standard MD5 of "abc". Of the two folders, the data directory
        // reports write access and /tmp does not.
        Assert.Equal(".ab 900150983cd24fb0d6963f7d28e17f72 true false false false", result);
    }

    [Fact]
    public void Host_objects_stay_usable_inside_the_sandbox()
    {
        // Table entries are evaluated from left to right, so Calls is read after Add and gives 1.
        // Reading it first would change the expected text.
        var result = _scripts.RunOne(Probe + """
            local go = CS.Engine.Core.SceneObject('box')
            return table.concat({ probe:Add(2, 3), probe.Calls, tostring(go:IsNull()), go.Name,
                CS.Mirel.MirelExtensions.ToInt32('12'), tostring(CS.Engine.Fibers.WaitForSeconds(0.5).Seconds) }, ' ')
            """);
        Assert.Equal("5 1 false box 12 0.5", result);
    }

    /// <summary>
    /// Each of the 50 rounds fails in several ways: under pcall, with an argument that is not a
    /// number, in a coroutine left to die from the error, and in a coroutine that catches it
    /// itself. Probe.Collect ends each round, so a state damaged by one failure would show while
    /// the loop still runs.
    /// </summary>
    [Fact]
    public void Failed_host_calls_are_caught_and_the_runtime_survives_collections_afterwards()
    {
        // Each failure unwinds out of NLua's C# code; were that a longjmp over managed frames
        // outside a protected call entered from C#, the next collection in a callback would abort.
        var result = _scripts.RunOne("""
            local Probe = CS.Client.Tests.Scripting.ScriptProbe
            local messages = {}
            for i = 1, 50 do
                local ok, e = pcall(Probe.Fail)
                messages[e:match('InvalidOperationException: (probe failure)') or 'other'] = true
                pcall(function() return Probe.Create():Add('x') end)
                local co = coroutine.create(function() Probe.Fail() end)
                assert(coroutine.resume(co) == false)
                assert(coroutine.resume(coroutine.create(function() return pcall(Probe.Fail) end)))
                Probe.Collect()
            end
            return tostring(messages['probe failure']) .. ' ' .. tostring(messages.other)
            """);
        // The second value is nil only if every error caught by the first pcall carried the
        // exception type and its message; any other text would have set messages.other.
        Assert.Equal("true nil", result);
    }

    [Fact]
    public void Protected_calls_and_coroutines_behave_as_the_standard_library()
    {
        // The chunk's line breaks matter: the expected text contains chunk:5 and chunk:12, so
        // adding or removing a line above those errors changes the result.
        var result = _scripts.RunOne("""
            local out = {}
            local ok, e = pcall(error, { code = 7 })
            out[#out + 1] = tostring(ok) .. ':' .. e.code
            out[#out + 1] = select('#', pcall(function() return 1, nil, 3 end))
            local xok, handled = xpcall(function() error('deep') end, function(m) return 'handled ' .. m end)
            out[#out + 1] = tostring(xok) .. '|' .. handled
            local gen = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) local ok2, v = pcall(coroutine.yield, b * 2) return v end)
            out[#out + 1] = gen(1) .. ',' .. gen(5) .. ',' .. gen('last')
            local co = coroutine.create(function() return 'done' end)
            coroutine.resume(co)
            out[#out + 1] = table.concat({ tostring(select(1, coroutine.resume(co))), select(2, coroutine.resume(co)) }, ' ')
            local bad = coroutine.wrap(function() error('inside') end)
            out[#out + 1] = select(2, pcall(bad))
            out[#out + 1] = load('return ... + 1')(1) .. load('return x', 'c', 't', { x = 'env' })()
            return table.concat(out, '; ')
            """);
        // The 4 counts pcall's true plus 1, nil and 3, so an inner nil is not lost. In 2,10,last
        // the generator yields 1 + 1, then 5 * 2 from inside a pcall, and then returns the value
        // it was resumed with. The final 2env joins 1 + 1 from a loaded chunk with the x read from
        // a custom environment table.
        Assert.Equal(
            "false:7; 4; false|handled chunk:5: deep; 2,10,last; false cannot resume dead coroutine; chunk:12: inside; 2env",
            result);
    }
}
