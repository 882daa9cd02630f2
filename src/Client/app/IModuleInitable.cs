using System.Collections;

namespace Mirel;

/// <summary>A module the host initialises, one after the other, each to completion.</summary>
public interface IModuleInitable
{
    /// <summary>The module's initialisation, as a step sequence the host runs to its end.</summary>
    IEnumerator Init();

    /// <summary>0 to 1; for scripts and tools, the host never reads it.</summary>
    double InitProgress { get; }
}
