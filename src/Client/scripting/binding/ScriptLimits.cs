using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Ostrand.Binding;

/// <summary>
/// The resource limits of one Lua state: a memory limit kept by the state's own allocator, and an
/// instruction budget for every call the host makes into Lua, counted by a hook every
/// <see cref="HookInterval"/> instructions. Both apply only while Lua runs inside a call the host
/// made (<see cref="Enter"/>): allocations outside one (the host pushing values before a call,
/// where a failure could not be caught) and inside host functions that Lua calls
/// (<see cref="Suspend"/>) always succeed. Past the limit an allocation fails, which Lua raises
/// as a memory error; past the budget the hook raises "... instruction budget ..." and keeps
/// raising until the host's call has returned, so no protected call inside can swallow it.
/// Main thread only, like the state.
/// </summary>
internal sealed unsafe partial class ScriptLimits : IDisposable
{
    /// <summary>Instructions between two calls of the count hook.</summary>
    public const int HookInterval = 10_000;

    private const string Library = "lua54";

    private readonly Accounting* _accounting;
    private int _depth;
    private long _steps;
    private int _hostCallerEnforced;
    private bool _released;

    public ScriptLimits(long memoryLimit, long instructionBudget)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(memoryLimit);
        ArgumentOutOfRangeException.ThrowIfLessThan(instructionBudget, HookInterval);
        MemoryLimit = memoryLimit;
        InstructionBudget = instructionBudget;
        _accounting = (Accounting*)NativeMemory.AllocZeroed((nuint)sizeof(Accounting));
        _accounting->Limit = memoryLimit;
    }

    public long MemoryLimit { get; }

    public long InstructionBudget { get; }

    /// <summary>Bytes the state holds now.</summary>
    public long MemoryInUse => _accounting->Used;

    /// <summary>The most the state has held.</summary>
    public long PeakMemory => _accounting->Peak;

    /// <summary>The most instructions one call from the host has taken (to within <see cref="HookInterval"/>).</summary>
    public long PeakInstructions { get; private set; }

    /// <summary>Whether the running call from the host has gone past its budget.</summary>
    public bool IsOverBudget { get; private set; }

    /// <summary>Makes the state allocate through these limits; what it holds already is counted.</summary>
    public void Install(KeraLua.Lua state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _accounting->Used = (state.GarbageCollector(LuaGC.Count, 0) * 1024L) + state.GarbageCollector(LuaGC.Countb, 0);
        _accounting->Peak = _accounting->Used;
        lua_setallocf(state.Handle, &Allocate, (IntPtr)_accounting);
    }

    /// <summary>A call from the host begins: limits apply, and a call that is not nested in another starts a fresh budget.</summary>
    public Scope Enter()
    {
        var scope = new Scope(_accounting->Enforce);
        if (_depth == 0)
        {
            _steps = 0;
            IsOverBudget = false;
        }
        _depth++;
        _accounting->Enforce = 1;
        return scope;
    }

    public void Leave(Scope scope)
    {
        _depth--;
        _accounting->Enforce = scope.Enforce;
        if (_depth == 0)
        {
            PeakInstructions = Math.Max(PeakInstructions, _steps);
        }
    }

    /// <summary>Host code called from Lua runs: its allocations must not fail. Returns what <see cref="Restore"/> puts back.</summary>
    public int Suspend()
    {
        var enforced = _accounting->Enforce;
        _hostCallerEnforced = enforced;
        _accounting->Enforce = 0;
        return enforced;
    }

    /// <summary>
    /// Instructions left to the call from the host that the running host function serves (the
    /// string library counts its pattern steps as instructions); unlimited outside one.
    /// </summary>
    public long InstructionsLeft => _hostCallerEnforced == 0 ? long.MaxValue : Math.Max(0, InstructionBudget - _steps);

    /// <summary>Bytes a host function may still produce for the call it serves before the memory limit.</summary>
    public long MemoryLeft => _hostCallerEnforced == 0 ? long.MaxValue : Math.Max(0, MemoryLimit - _accounting->Used);

    /// <summary>Counts <paramref name="instructions"/> of host work against the call's budget; the budget error when that exhausts it.</summary>
    public string? Charge(long instructions)
    {
        if (_hostCallerEnforced == 0)
        {
            return null;
        }
        _steps += instructions;
        if (_steps <= InstructionBudget)
        {
            return null;
        }
        IsOverBudget = true;
        return BudgetMessage;
    }

    public string BudgetMessage => string.Create(CultureInfo.InvariantCulture, $"script exceeded its instruction budget of {InstructionBudget} instructions for one call from the host");

    public string MemoryMessage => string.Create(CultureInfo.InvariantCulture, $"not enough memory: the scripts' memory limit of {MemoryLimit / (1024 * 1024)} MiB is reached");

    public void Restore(int enforced) => _accounting->Enforce = enforced;

    /// <summary>A host function hands control back to Lua code (a protected call, a resume): the limits of the call it runs in apply again.</summary>
    public void ResumeForLua() => _accounting->Enforce = _depth > 0 ? 1 : 0;

    /// <summary>The count hook's question: null while within budget, else the error to raise.</summary>
    public string? CountInstructions()
    {
        if (_accounting->Enforce == 0)
        {
            return null;
        }
        _steps += HookInterval;
        if (_steps <= InstructionBudget && !IsOverBudget)
        {
            return null;
        }
        IsOverBudget = true;
        return BudgetMessage;
    }

    /// <summary>The text of a failed call: a memory error names the limit when the limit caused it.</summary>
    public string Describe(LuaStatus status, string text)
    {
        if (status != LuaStatus.ErrMem || _accounting->Refused == 0)
        {
            return text;
        }
        _accounting->Refused = 0;
        return MemoryMessage + " (" + text + ")";
    }

    /// <summary>After the state was closed (its last frees come through the allocator).</summary>
    public void Dispose()
    {
        if (!_released)
        {
            _released = true;
            NativeMemory.Free(_accounting);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Allocate(void* userData, void* block, nuint oldSize, nuint newSize)
    {
        var accounting = (Accounting*)userData;
        if (newSize == 0)
        {
            if (block is not null)
            {
                NativeMemory.Free(block);
                accounting->Used -= (long)oldSize;
            }
            return null;
        }
        // For a new block Lua passes the kind of object in the old size, not a size.
        var growth = (long)newSize - (block is null ? 0 : (long)oldSize);
        if (growth > 0 && accounting->Enforce != 0 && accounting->Used + growth > accounting->Limit)
        {
            accounting->Refused = 1;
            return null;
        }
        var moved = NativeMemory.Realloc(block, newSize);
        if (moved is not null)
        {
            accounting->Used += growth;
            accounting->Peak = Math.Max(accounting->Peak, accounting->Used);
        }
        return moved;
    }

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_setallocf(IntPtr state, delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> allocate, IntPtr userData);

    internal readonly record struct Scope(int Enforce);

    [StructLayout(LayoutKind.Sequential)]
    private struct Accounting
    {
        public long Used;
        public long Peak;
        public long Limit;
        public int Enforce;
        public int Refused;
    }
}
