namespace Ostrand.Binding;

public sealed class LuaHostOptions
{
    /// <summary>The host types scripts reach through the global CS table.</summary>
    public HostTypeRegistry HostTypes { get; init; } = HostTypeRegistry.CreateDefault();

    /// <summary>Folders searched for the OS packages' C modules; null reads the configuration.</summary>
    public IReadOnlyList<string>? NativeModulePath { get; init; }

    /// <summary>Bytes the state may hold while scripts run; null reads the configuration (<see cref="ScriptLimitSettings"/>).</summary>
    public long? MemoryLimit { get; init; }

    /// <summary>Lua instructions one call from the host may run; null reads the configuration (<see cref="ScriptLimitSettings"/>).</summary>
    public long? InstructionBudget { get; init; }
}
