using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Fibers;

namespace Mirel;

/// <summary>
/// A sound handed out by <see cref="SoundManager"/>. Operations return the handle for chaining.
/// <see cref="GetVolume"/>, the factor stored by <see cref="SetVolume"/> and the follow mark of
/// <see cref="AttachToObject"/> work on any handle; whatever touches the audio source acts only
/// on a valid one (a refused sound, or one the manager has removed, is not). Main thread.
/// </summary>
public sealed class SMSound
{
    public string Name = string.Empty;

    /// <summary>On a scene object of its own under the manager; none for a refused sound.</summary>
    public AudioSource? Source;

    /// <summary>Its clip is being loaded.</summary>
    public bool IsLoading;

    /// <summary>The running load-then-play sequence, kept so that it can be stopped.</summary>
    public Fiber? LoadingFiber;

    /// <summary>This sound holds the manager's single loading slot.</summary>
    public bool IsPossessedLoading;

    public float SelfVolume = 1f;

    public bool IsAttachedToTransform;

    public Transform? Attach;

    public bool IsValid;

    public float GetVolume() => SelfVolume;

    /// <summary>Stores the factor; the source plays at the corrected sound volume times it.</summary>
    public SMSound SetVolume(float volume)
    {
        SelfVolume = volume;
        if (ValidSource is { } source && SoundManager.Instance is { } manager)
        {
            source.volume = manager.GetSettings().GetSoundVolumeCorrected() * volume;
        }
        return this;
    }

    public SMSound SetLooped(bool looped)
    {
        if (ValidSource is { } source)
        {
            source.loop = looped;
        }
        return this;
    }

    /// <summary>A sound that is not pausable ignores the listener pause.</summary>
    public SMSound SetPausable(bool pausable)
    {
        if (ValidSource is { } source)
        {
            source.ignoreListenerPause = !pausable;
        }
        return this;
    }

    public SMSound Set3D(bool spatial)
    {
        if (ValidSource is { } source)
        {
            source.spatialBlend = spatial ? 1f : 0f;
        }
        return this;
    }

    /// <summary>From now on the source follows <paramref name="target"/> (moved after every frame's updates), starting at its position now.</summary>
    public SMSound AttachToObject(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Attach = target;
        IsAttachedToTransform = true;
        return SetPosition(target.Position);
    }

    /// <summary>Moves the source to a world position.</summary>
    public SMSound SetPosition(Vector3 position)
    {
        if (ValidSource is { } source)
        {
            source.Transform.Position = position;
        }
        return this;
    }

    public SMSound Stop()
    {
        SoundManager.Instance?.Stop(this);
        return this;
    }

    private AudioSource? ValidSource => IsValid && !Source.IsNull() ? Source : null;
}
