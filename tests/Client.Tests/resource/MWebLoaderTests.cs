using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Resource;

public sealed class MWebLoaderTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine = new(set);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Of_twenty_requests_fifteen_start_on_the_next_frame_newest_first_and_the_rest_as_those_end()
    {
        // Each file holds one byte, its own index, so the bytes of loader 7 checked at the end
        // prove that it received its own file and not a neighbour's.
        var urls = Enumerable.Range(0, 20).Select(i => Url($"w{i}.txt", [(byte)i])).ToList();
        MResourceModule.LogLevel = 2;
        using var log = new LogCapture();

        var loaders = urls.Select(u => MWebLoader.Load(u, null)).ToList();
        Assert.Equal(20, MWebLoader.WWWLoadersStack.Count);
        Assert.All(loaders, l => Assert.Null(l.Www));

        _engine.Step();
        Assert.Equal(MWebLoader.MAX_WWW_COUNT, MWebLoader.WWWLoadingCount);
        Assert.Equal(loaders.Skip(5), loaders.Where(l => l.Www is not null));

        _engine.StepUntil(() => loaders.All(l => l.IsCompleted), "every request");
        // The newline after the address pins its end in the message. A message that matches no
        // address gives index -1, which would fail the order check below.
        var started = log.Messages(LogType.Log).Where(m => m.Contains("[Request] WWW, ", StringComparison.Ordinal))
            .Select(m => urls.FindIndex(u => m.Contains("[Request] WWW, " + u + "\n", StringComparison.Ordinal))).ToList();
        Assert.Equal(Enumerable.Range(0, 20).Reverse(), started);
        Assert.All(loaders, l => Assert.True(l.IsSuccess));
        Assert.Equal(0, MWebLoader.WWWLoadingCount);
        Assert.Equal([7], loaders[7].Www!.bytes);
    }

    [Fact]
    public void With_load_by_queue_the_waiting_requests_start_together_once_those_started_before_have_ended()
    {
        MResourceModule.LoadByQueue = true;
        var first = Enumerable.Range(0, 3).Select(i => MWebLoader.Load(Url($"q{i}.txt", [1]), null)).ToList();
        _engine.Step();
        Assert.All(first, l => Assert.NotNull(l.Www));
        var all = first.Concat(Enumerable.Range(3, 2).Select(i => MWebLoader.Load(Url($"q{i}.txt", [1]), null))).ToList();
        // A request of the first three may already have ended during the step, so the expected
        // count is worked out from those still running instead of being a fixed 5.
        Assert.Equal(first.Count(l => !l.IsCompleted) + 2, AbstractResourceLoader.GetCount<MWebLoader>());

        var startedEarlier = first.ToList();
        // The condition carries state from one call to the next: whenever more loaders have a Www
        // than at the previous call, those that had one then must all have completed. This catches
        // a waiting request that starts beside an unfinished one.
        _engine.StepUntil(() =>
        {
            var startedNow = all.Where(l => l.Www is not null).ToList();
            if (startedNow.Count > startedEarlier.Count)
            {
                Assert.All(startedEarlier, l => Assert.True(l.IsCompleted));
            }
            startedEarlier = startedNow;
            return all.All(l => l.IsCompleted);
        }, "every request");

        Assert.Equal(0, AbstractResourceLoader.GetCount<MWebLoader>());
    }

    [Fact]
    public void A_successful_request_reports_its_url_and_size()
    {
        var seen = new List<string>();
        MWebLoader.WWWFinishCallback.Add(seen.Add);
        var url = Url("big.bin", new byte[3000]);

        var loader = MWebLoader.Load(url, null);
        _engine.StepUntil(() => loader.IsCompleted, "the request");

        Assert.Equal([url], seen);
        // The description counts whole units of 1024 bytes and drops the rest: 3000 / 1024 is 2.9,
        // shown as "2K", while Size keeps the exact 3000.
        Assert.Equal("2K", loader.Desc);
        Assert.Equal(3000, loader.Size);
    }

    [Fact]
    public void A_missing_file_fails_with_its_existence_logged()
    {
        var path = Path.Combine(_engine.Engine.DataDirectory, "none.txt");
        using var log = new LogCapture();

        var loader = MWebLoader.Load("file://" + path, null);
        _engine.StepUntil(() => loader.IsCompleted, "the request");

        Assert.True(loader.IsError);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains($"File {path} Exist State: False", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("[MWebLoader:Error]Cannot read file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_released_before_it_ends_finishes_empty_and_is_reported()
    {
        var calls = new List<bool>();
        var loader = MWebLoader.Load(Url("early.txt", [1]), (ok, _) => calls.Add(ok));
        _engine.Step();
        loader.Release();
        // Capture begins after Release, so the message asserted below must come from the request
        // ending in a later frame and not from the Release call.
        using var log = new LogCapture();

        _engine.StepUntil(() => loader.IsCompleted, "the request");

        Assert.Equal([false], calls);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("[MWebLoader]Too early release: ", StringComparison.Ordinal));
    }

    private string Url(string name, byte[] bytes) => "file://" + _engine.WriteData(name, bytes);
}
