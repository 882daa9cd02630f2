using System.Collections;

namespace Mirel;

/// <summary>Owner of the module host, whose hooks run before and after the modules are initialised.</summary>
public interface IAppEntry
{
    IEnumerator OnBeforeInit();

    IEnumerator OnGameStart();
}
