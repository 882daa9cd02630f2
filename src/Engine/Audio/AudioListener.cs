using Engine.Loop;

namespace Engine.Audio;

/// <summary>
/// What the player hears as a whole. <see cref="pause"/> holds every source that does not
/// ignore the listener pause (<see cref="AudioSource.ignoreListenerPause"/>); such a source reads
/// as not playing while held and goes on from where it was when the pause ends. Belongs to the
/// running engine (without one it reads as not paused, full volume). Main thread.
/// </summary>
public static class AudioListener
{
    public static bool pause
    {
        get => EngineLoop.CurrentOrNull?.World.Audio.ListenerPaused ?? false;
        set => EngineLoop.Current.World.Audio.ListenerPaused = value;
    }

    /// <summary>Linear gain over everything, from 0 to 1.</summary>
    public static float volume
    {
        get => EngineLoop.CurrentOrNull?.World.Audio.ListenerVolume ?? 1f;
        set => EngineLoop.Current.World.Audio.ListenerVolume = Math.Clamp(value, 0f, 1f);
    }
}
