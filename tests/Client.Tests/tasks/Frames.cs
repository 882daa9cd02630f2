using System.Diagnostics;

namespace Client.Tests.Tasks;

/// <summary>Steps frames while pool threads do their part, with a generous bound against hangs.</summary>
internal static class Frames
{
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(20);

    public static void StepUntil(this TestEngine engine, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < _bound, "Gave up waiting for " + what);
            engine.Step();
            Thread.Sleep(1);
        }
    }
}
