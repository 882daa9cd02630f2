namespace Engine.Rendering;

/// <summary>The render queue numbers descriptions carry: a camera draws lower queues first.</summary>
public static class RenderQueues
{
    /// <summary>Opaque geometry, and the queue of a shader whose description names none.</summary>
    public const int Geometry = 2000;

    /// <summary>The last queue.</summary>
    public const int Max = 5000;
}
