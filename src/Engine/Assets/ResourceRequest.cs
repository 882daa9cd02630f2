using Engine.Core;
using Engine.Fibers;

namespace Engine.Assets;

/// <summary>
/// An asset loading in the background: the file is read and decoded off the main thread and the
/// engine object made on it. Done on a later frame, never within the call that started it; how
/// many frames it takes is not fixed: wait for <see cref="AsyncOperation.isDone"/> (a fiber can
/// yield the request). <see cref="AsyncOperation.progress"/> follows the bytes read.
/// </summary>
public class ResourceRequest : AsyncOperation
{
    internal ResourceRequest()
    {
    }

    /// <summary>The asset once done; null before, or when it could not be loaded (the reason is logged).</summary>
    public EngineObject? asset { get; private set; }

    internal void Report(float fraction) => ReportProgress(fraction);

    internal void Complete(EngineObject? result)
    {
        asset = result;
        Finish();
    }
}
