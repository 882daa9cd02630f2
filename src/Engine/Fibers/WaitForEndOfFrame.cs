namespace Engine.Fibers;

/// <summary>Resumes after the frame has been rendered and the GUI pass has run, before it is presented.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;
