using System.Globalization;
using Mirel;

namespace Ostrand.Binding;

/// <summary>
/// The scripts' limits in section "Ostrand.Lua" of the configuration: <c>MemoryLimitMB</c> (the
/// state's memory, 64 MiB unless set) and <c>InstructionBudget</c> (Lua instructions per call
/// from the host, 50,000,000 unless set: about a quarter of a second of a tight loop). A missing
/// or non-positive value takes the default.
/// </summary>
public static class ScriptLimitSettings
{
    public const long DefaultMemoryLimit = 64L * 1024 * 1024;
    public const long DefaultInstructionBudget = 50_000_000;

    private const string Section = "Ostrand.Lua";

    public static long MemoryLimit => Positive("MemoryLimitMB", out var megabytes) ? megabytes * 1024 * 1024 : DefaultMemoryLimit;

    public static long InstructionBudget => Positive("InstructionBudget", out var budget) ? Math.Max(budget, ScriptLimits.HookInterval) : DefaultInstructionBudget;

    private static bool Positive(string key, out long value) =>
        long.TryParse(AppEngine.GetConfig(Section, key, false), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
