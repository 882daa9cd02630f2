namespace Engine.Backends;

/// <summary>The platform pieces an engine runs on. The engine owns them and disposes those that are disposable.</summary>
public sealed record EngineBackends(IWindowHost Window, IRenderBackend Renderer, IInputBackend Input)
{
    /// <summary>Sound output; the timed null device unless a host brings one.</summary>
    public IAudioDevice Audio { get; init; } = new NullAudioDevice();

    public static EngineBackends Headless(int width = 1280, int height = 720, bool realTime = false) =>
        new(new HeadlessWindow(width, height, realTime), new NullRenderer(), new ScriptedInput());
}
