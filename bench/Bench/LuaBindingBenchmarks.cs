/*
 * Measures calls across the boundary between the host and Lua, in both directions, as well as
 * module lookup and protobuf coding. Setup runs one script that defines global functions, loads
 * the message descriptors, and keeps a reference to each function for the benchmarks to call.
 * Except for the plain call of an empty function, each benchmark enters Lua once and the script
 * loops inside, so the cost of entering is spread over many operations. The references belong to
 * the host's Lua state and are released before the host.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Ostrand.Binding;

namespace Bench;

/// <summary>
/// The binding layer's costs: host method calls made by a Lua loop, raw calls of a Lua function
/// from the host, require of a cached module, and protobuf.c encode and decode of a 20-field
/// message. Loop benchmarks report the cost of one operation.
/// </summary>
[MemoryDiagnoser]
public class LuaBindingBenchmarks : IDisposable
{
    /// <summary>
    /// Used both in the script's loops and as OperationsPerInvoke, so the reported time per
    /// operation stays right when the number changes.
    /// </summary>
    private const int LoopCount = 100_000;
    private const int CodecCount = 10_000;

    private LuaHost _host = null!;
    private LuaFunctionRef _hostCalls = null!;
    private LuaFunctionRef _empty = null!;
    private LuaFunctionRef _requires = null!;
    private LuaFunctionRef _encodes = null!;
    private LuaFunctionRef _decodes = null!;
    private byte[] _encoded = [];

    [GlobalSetup]
    public void Setup()
    {
        // The script constructs BenchProbe through CS, so the type is registered before the script
        // runs.
        _host = new LuaHost(new LuaHostOptions { HostTypes = HostTypeRegistry.CreateDefault().Add(typeof(BenchProbe)) });
        // Supplies the source of one module and returns null for any other name. Only the first
        // require in the loop needs the source; later ones find the module cached.
        _host.AddLoader(name => name == "bench.cached" ? Encoding.UTF8.GetBytes("return {}") : null);
        // With two dollar signs only doubled braces are interpolated, so the single braces of Lua
        // tables stay as written. As a raw string it also leaves the backslash escapes for Lua to
        // interpret.
        _host.DoString($$"""
            pb = require 'protobuf.c'
            local probe = CS.Bench.BenchProbe()
            function host_calls() local s = 0 for i = 1, {{LoopCount}} do s = probe:Add(s, 1) end return s end
            function empty(x) end
            function requires() for i = 1, {{LoopCount}} do require('bench.cached') end end
            local state = {
                table_id = 1024, round = 3, dealer = 2, wall_left = 83, turn = 17, user_id = 1234567890123,
                started_at = 1700000000000, room_name = '东风场', player_name = 'player-7', rule_text = 'sichuan 4 fan cap',
                token = 'a1b2c3d4e5f6', ready = true, auto_play = false, score = 1250.5, rate = 0.75, timer = 12.5,
                seat = 'WEST', hand = { 17, 17, 18, 19, 33, 34, 35, 49, 50, 51, 52, 52, 53 },
                last_meld = { kind = 2, tile = 37 }, extra = '\1\2\3\4\5\6\7\8',
            }
            function encode_once() return pb.encode('bench.TableState', state) end
            function encodes() for i = 1, {{CodecCount}} do pb.encode('bench.TableState', state) end end
            function decodes(bytes) local t for i = 1, {{CodecCount}} do t = pb.decode('bench.TableState', bytes) end return t end
            """);
        // The script assigns pb without local, which makes it reachable as a global here. The
        // descriptors must be loaded before the first encode, as the codec finds bench.TableState
        // by name.
        using var pb = _host.GetGlobalTable("pb")!;
        using var load = pb.GetFunction("load")!;
        var call = load.Begin();
        call.Push(DescriptorSet());
        call.Invoke();
        _hostCalls = _host.GetGlobalFunction("host_calls")!;
        _empty = _host.GetGlobalFunction("empty")!;
        _requires = _host.GetGlobalFunction("requires")!;
        _encodes = _host.GetGlobalFunction("encodes")!;
        _decodes = _host.GetGlobalFunction("decodes")!;
        using var encodeOnce = _host.GetGlobalFunction("encode_once")!;
        // Encodes the script's sample message once, so the decode benchmark reads exactly what the
        // encode benchmark produces.
        encodeOnce.Begin().InvokeBytes(out var encoded);
        _encoded = encoded!;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _hostCalls.Dispose();
        _empty.Dispose();
        _requires.Dispose();
        _encodes.Dispose();
        _decodes.Dispose();
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(OperationsPerInvoke = LoopCount)]
    public bool HostMethodCallFromLua() => _hostCalls.TryCall();

    [Benchmark]
    public bool LuaFunctionCallFromHost()
    {
        // A call is built in order: Begin, then the arguments, then Invoke.
        var call = _empty.Begin();
        call.Push(1L);
        return call.Invoke();
    }

    [Benchmark(OperationsPerInvoke = LoopCount)]
    public bool RequireOfCachedModule() => _requires.TryCall();

    [Benchmark(OperationsPerInvoke = CodecCount)]
    public bool ProtobufEncode() => _encodes.TryCall();

    [Benchmark(OperationsPerInvoke = CodecCount)]
    public bool ProtobufDecode()
    {
        var call = _decodes.Begin();
        call.Push(_encoded);
        return call.Invoke();
    }

    /// <summary>
    /// Reads the descriptor set embedded in this assembly. ReadExactly fills the whole array or
    /// throws, so a partial set is never returned.
    /// </summary>
    private static byte[] DescriptorSet()
    {
        using var stream = typeof(LuaBindingBenchmarks).Assembly.GetManifestResourceStream("bench_message.pb")!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}

/// <summary>A host type whose method the Lua loop calls.</summary>
public sealed class BenchProbe
{
    public int Calls { get; private set; }

    /// <summary>
    /// The Lua loop passes the previous sum back in with 1, so the result climbs from 1 to 100,000,
    /// well within int.
    /// </summary>
    public int Add(int a, int b)
    {
        Calls++;
        return a + b;
    }
}
