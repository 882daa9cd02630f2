using Mirel;

namespace Ostrand.Binding;

/// <summary>
/// A C module from an OS package, found by file name in the configured search path (section
/// "Ostrand.Lua", key "NativeModulePath": folders separated by ';', the Debian locations when unset).
/// </summary>
internal sealed record NativeModule(string ModuleName, string FileName, string OpenFunction, string Package)
{
    public static NativeModule Lpeg { get; } = new("lpeg", "lpeg.so", "luaopen_lpeg", "lua-lpeg");

    /// <summary>The C codec behind the scripts' "rapidjson" module.</summary>
    public static NativeModule Cjson { get; } = new("rapidjson", "cjson.so", "luaopen_cjson", "lua-cjson");

    public static IReadOnlyList<string> DefaultSearchPath { get; } =
    [
        "/usr/lib/x86_64-linux-gnu/lua/5.4",
        "/usr/lib/aarch64-linux-gnu/lua/5.4",
        "/usr/local/lib/lua/5.4",
        "/usr/lib/lua/5.4",
    ];

    /// <summary>The text logged when the module's file is in none of the folders.</summary>
    public string MissingMessage => $"{ModuleName} not installed: apt-get install {Package}";

    public static IReadOnlyList<string> ConfiguredSearchPath()
    {
        var value = AppEngine.GetConfig("Ostrand.Lua", "NativeModulePath", false);
        var folders = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return folders.Length == 0 ? DefaultSearchPath : folders;
    }

    /// <summary>The first existing file of this module in <paramref name="searchPath"/>, or null.</summary>
    public string? Find(IEnumerable<string> searchPath) =>
        searchPath.Select(folder => Path.Combine(folder, FileName)).FirstOrDefault(File.Exists);
}
