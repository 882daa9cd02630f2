namespace Ostrand.Binding;

public sealed class LuaHostOptions
{
    /// <summary>The host types scripts reach through the global CS table.</summary>
    public HostTypeRegistry HostTypes { get; init; } = HostTypeRegistry.CreateDefault();

    /// <summary>Folders searched for the OS packages' C modules; null reads the configuration.</summary>
    public IReadOnlyList<string>? NativeModulePath { get; init; }
}
