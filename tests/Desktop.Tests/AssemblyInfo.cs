// The process has one engine: tests that start one (the window tests, the audio device) run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
