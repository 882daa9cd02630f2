namespace Engine.Fibers;

/// <summary>Base of the wait objects a fiber can yield.</summary>
public abstract class YieldInstruction;
