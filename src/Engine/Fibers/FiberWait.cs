/*
 * Tells apart what a fiber waits for; the default is None.
 */
namespace Engine.Fibers;

internal enum FiberWait
{
    None,
    NextFrame,
    GameTime,
    RealTime,
    Custom,
    Async,
    EndOfFrame,
    Fiber,
}
