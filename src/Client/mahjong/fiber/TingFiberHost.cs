using Frame.Game.Utility;

namespace Frame.Game.Lobby;

/// <summary>
/// The component that advances deferred waiting-tile analyses each frame. It only hosts them; the
/// resource module's component takes over this role once the client has one.
/// </summary>
public sealed class TingFiberHost : SceneSingleton<TingFiberHost>
{
}
