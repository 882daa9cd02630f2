using Engine.Core;

namespace Mirel;

/// <summary>The module host: initialises the game's modules one after the other, then starts the game.</summary>
public sealed partial class AppEngine : Behaviour
{
}
