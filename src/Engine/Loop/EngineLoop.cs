using Engine.Backends;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Loop;

/// <summary>
/// The engine: one at a time per process, used from the thread that created it (the main
/// thread). Each <see cref="Step"/> runs one frame in this order: main-thread queue, scene loads,
/// input and pointer events, fixed steps (0.02 s, at most five a frame), Start of new behaviours,
/// Update, fibers waiting a frame or time, LateUpdate, audio, render, GUI pass (OnGUI), fibers
/// waiting for the end of the frame, present, destroy queue.
/// </summary>
public sealed partial class EngineLoop : IDisposable
{
    private static EngineLoop? _current;
    private bool _disposed;

    private EngineLoop(EngineOptions options, EngineBackends backends)
    {
        Options = options;
        Backends = backends;
        MainThread.Bind();
        World = new World(options);
    }

    /// <summary>The running engine.</summary>
    public static EngineLoop Current => _current ?? throw new InvalidOperationException("No engine is running: create one with EngineLoop.Create or EngineLoop.CreateHeadless.");

    /// <summary>The running engine, or null when none runs. Any thread.</summary>
    public static EngineLoop? CurrentOrNull => _current;

    public EngineOptions Options { get; }

    public EngineBackends Backends { get; }

    /// <summary>
    /// This run's registry of services: the per-run state of spawn pools, the widget toolkit and
    /// the client, disposed when the engine is (see <see cref="EngineServices"/>).
    /// </summary>
    public EngineServices Services => World.Services;

    internal World World { get; }

    /// <summary>Set by <see cref="Platform.Application.Quit"/> (or a closed window): the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The quit sequence has run (or is running).</summary>
    public bool IsQuitting { get; private set; }

    public bool IsPaused { get; private set; }

    internal event Action? Quitting;

    internal event Action<bool>? PauseChanged;

    /// <summary>Creates the engine on the calling thread, ending any engine that was running.</summary>
    public static EngineLoop Create(EngineOptions options, EngineBackends backends)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(backends);
        _current?.Dispose();
        var loop = new EngineLoop(options, backends);
        _current = loop;
        return loop;
    }

    /// <summary>An engine with a virtual screen, no drawing, scripted input and a stepped clock.</summary>
    public static EngineLoop CreateHeadless(EngineOptions? options = null, int width = 1280, int height = 720) =>
        Create(options ?? new EngineOptions(), EngineBackends.Headless(width, height));

    /// <summary>Runs one frame that advances time by <paramref name="deltaSeconds"/> (real, unscaled).</summary>
    public void Step(double deltaSeconds)
    {
        MainThread.AssertMainThread();
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(deltaSeconds);
        var world = World;
        world.Time.BeginFrame(deltaSeconds);
        MainThread.Drain();
        world.Scenes.ApplyPending();
        world.Input.Sample(Backends.Input, Backends.Window.Height);
        Guard(world.Events.Process);

        for (var steps = world.Time.TakeFixedSteps(); steps > 0; steps--)
        {
            world.Time.AdvanceFixed();
            world.Time.InFixedStep = true;
            Run<FixedUpdateCall>(world.Behaviours.FixedUpdates);
            world.Time.InFixedStep = false;
        }
        world.Behaviours.RunStarts();
        Run<UpdateCall>(world.Behaviours.Updates);
        world.Fibers.RunFramePhase();
        Run<LateUpdateCall>(world.Behaviours.LateUpdates);
        world.Audio.Update(Backends.Audio, world.Time.UnscaledDelta);

        Backends.Window.BeginFrame();
        try
        {
            Backends.Renderer.Render(world.Render.Prepare());
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        world.Gui.Begin(world.Input, Backends.Window.Height);
        Run<GuiCall>(world.Behaviours.Guis);
        try
        {
            Backends.Renderer.RenderGui(world.Gui);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        world.Fibers.RunEndOfFramePhase();
        Backends.Window.Present();

        world.Destroys.Run(world.Time.Time);
        if (Backends.Window.CloseRequested)
        {
            QuitRequested = true;
        }
    }

    /// <summary>
    /// Steps frames paced by the window host at <see cref="Platform.Application.targetFrameRate"/>
    /// until a quit is requested, the window closes or <paramref name="maxFrames"/> (when above 0)
    /// have run; then runs the quit sequence.
    /// </summary>
    public void RunUntilQuit(int maxFrames = 0)
    {
        var frames = 0;
        while (!QuitRequested && !Backends.Window.CloseRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            Step(Backends.Window.PaceFrame(World.App.TargetFrameRate));
            frames++;
        }
        Quit();
    }

    internal void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Runs the quit sequence once: OnApplicationQuit on every live behaviour, the quitting event,
    /// then saves the preferences.
    /// </summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        QuitRequested = true;
        IsQuitting = true;
        ForEachLive(static b => b.OnApplicationQuit());
        Guard(() => Quitting?.Invoke());
        Guard(World.Preferences.Save);
    }

    /// <summary>Tells live behaviours (OnApplicationPause) and listeners that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        ForEachLive(b => b.OnApplicationPause(paused));
        Guard(() => PauseChanged?.Invoke(paused));
    }

    /// <summary>
    /// Quits if that has not happened, ends the run's services (<see cref="Services"/>), disposes
    /// the backends and stops being the current engine.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Quit();
        _disposed = true;
        // Services may still use the engine and its backends while they are disposed.
        World.Services.End();
        // Bundles hold their files open; objects made from them go with the engine anyway.
        World.Bundles.UnloadAll(unloadAllObjects: false);
        // The window goes last: renderer and input may hold resources of its graphics context.
        foreach (var backend in new object[] { Backends.Renderer, Backends.Input, Backends.Audio, Backends.Window }.Distinct())
        {
            (backend as IDisposable)?.Dispose();
        }
        if (_current == this)
        {
            _current = null;
        }
    }

    private void ForEachLive(Action<Behaviour> call)
    {
        var live = World.Behaviours.Live;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is { } behaviour)
            {
                Behaviour.Guard(() => call(behaviour));
            }
        }
    }

    private static void Guard(Action action) => Behaviour.Guard(action);

    private static void Run<TCall>(BehaviourList list)
        where TCall : struct, ICallback
    {
        var call = default(TCall);
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var behaviour = list[i];
            if (behaviour is null)
            {
                continue;
            }
            try
            {
                call.Invoke(behaviour);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        list.Compact();
    }
}
