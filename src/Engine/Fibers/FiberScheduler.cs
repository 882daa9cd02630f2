using Engine.Loop;

namespace Engine.Fibers;

/// <summary>
/// The parked fibers of one engine: those waiting in the frame phase (after Update) and those
/// waiting for the end of the frame. Each phase works on the fibers parked before it began.
/// </summary>
internal sealed class FiberScheduler(TimeState time)
{
    private List<Fiber> _frame = [];
    private List<Fiber> _framePass = [];
    private List<Fiber> _endOfFrame = [];
    private List<Fiber> _endOfFramePass = [];

    public TimeState Time { get; } = time;

    /// <summary>Fibers parked in either phase (stopped ones are dropped when next met).</summary>
    public int ParkedCount => _frame.Count + _endOfFrame.Count;

    public void ParkInFramePhase(Fiber fiber) => _frame.Add(fiber);

    public void ParkUntilEndOfFrame(Fiber fiber) => _endOfFrame.Add(fiber);

    public void RunFramePhase()
    {
        (_frame, _framePass) = (_framePass, _frame);
        var frame = Time.FrameCount;
        var gameTime = Time.Time;
        var realTime = Time.Realtime;
        foreach (var fiber in _framePass)
        {
            if (fiber.IsDone)
            {
                continue;
            }
            if (fiber.IsReady(frame, gameTime, realTime))
            {
                fiber.Resume();
            }
            else
            {
                _frame.Add(fiber);
            }
        }
        _framePass.Clear();
    }

    public void RunEndOfFramePhase()
    {
        (_endOfFrame, _endOfFramePass) = (_endOfFramePass, _endOfFrame);
        foreach (var fiber in _endOfFramePass)
        {
            if (!fiber.IsDone)
            {
                fiber.Resume();
            }
        }
        _endOfFramePass.Clear();
    }
}
