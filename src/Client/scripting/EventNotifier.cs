using Engine.Core;

namespace Mirel;

/// <summary>Base of the components that pass the engine's events of their scene object on.</summary>
public class EventNotifier : Behaviour;
