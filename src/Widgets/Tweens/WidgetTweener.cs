using Engine.Core;
using Engine.Loop;

namespace Widgets.Tweens;

/// <summary>
/// Base of the tweens: after <see cref="delay"/> seconds it moves its factor from 0 to 1 over
/// <see cref="duration"/> seconds (unscaled time unless <see cref="ignoreTimeScale"/> is off),
/// once, looping or back and forth by <see cref="style"/>, and every frame hands the eased factor
/// to <see cref="OnUpdate"/>. A tween played once samples its end exactly, disables itself and
/// calls <see cref="onFinished"/>. Main thread.
/// </summary>
public abstract class WidgetTweener : Behaviour
{
    [SerializeField]
    private float _duration = 1f;

    [SerializeField]
    private float _delay;

    [SerializeField]
    private TweenStyle _style;

    [SerializeField]
    private TweenMethod _method;

    [SerializeField]
    private bool _ignoreTimeScale = true;

    /// <summary>Called when a tween played once reaches its end; not copied with the object.</summary>
    [NonSerialized]
    public Action? onFinished;

    [NonSerialized]
    private float _factor;

    [NonSerialized]
    private int _direction = 1;

    [NonSerialized]
    private bool _started;

    [NonSerialized]
    private float _startTime;

    public float duration
    {
        get => _duration;
        set => _duration = Math.Max(0f, value);
    }

    public float delay
    {
        get => _delay;
        set => _delay = Math.Max(0f, value);
    }

    public TweenStyle style
    {
        get => _style;
        set => _style = value;
    }

    public TweenMethod method
    {
        get => _method;
        set => _method = value;
    }

    public bool ignoreTimeScale
    {
        get => _ignoreTimeScale;
        set => _ignoreTimeScale = value;
    }

    /// <summary>Linear progress from 0 (start) to 1 (end).</summary>
    public float tweenFactor
    {
        get => _factor;
        set => _factor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether it plays towards the end (true) or back to the start.</summary>
    public bool isForward => _direction > 0;

    /// <summary>Factor change per second, signed by the direction.</summary>
    public float amountPerDelta => _direction * (_duration > 0f ? 1f / _duration : 1000f);

    /// <summary>Starts (or restarts) a tween of type <typeparamref name="T"/> on <paramref name="sceneObject"/>, adding it when missing: from the beginning, forwards, once, linear.</summary>
    public static T Begin<T>(SceneObject sceneObject, float duration)
        where T : WidgetTweener, new()
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var tween = sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
        tween._started = false;
        tween._duration = Math.Max(0f, duration);
        tween._delay = 0f;
        tween._factor = 0f;
        tween._direction = 1;
        tween._style = TweenStyle.Once;
        tween._method = TweenMethod.Linear;
        tween.Enabled = true;
        return tween;
    }

    /// <summary>Plays towards the end (true) or the start (false) from where it stands.</summary>
    public void Play(bool forward = true)
    {
        _direction = forward ? 1 : -1;
        Enabled = true;
    }

    /// <summary>Back to the start of the direction it plays in, the delay counted again.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = isForward ? 0f : 1f;
        Sample(_factor, false);
    }

    /// <summary>Applies the factor <paramref name="factor"/> (eased) now.</summary>
    public void Sample(float factor, bool isFinished) => OnUpdate(Ease(Math.Clamp(factor, 0f, 1f)), isFinished);

    /// <summary>Advances the tween by <paramref name="delta"/> seconds at <paramref name="now"/> (the clock it follows).</summary>
    internal void Advance(float now, float delta)
    {
        if (!_started)
        {
            _started = true;
            _startTime = now + _delay;
        }
        if (now < _startTime)
        {
            return;
        }
        _factor += amountPerDelta * delta;
        switch (_style)
        {
            case TweenStyle.Loop when _factor > 1f:
                _factor -= MathF.Floor(_factor);
                break;
            case TweenStyle.Loop when _factor < 0f:
                _factor += MathF.Ceiling(-_factor);
                break;
            case TweenStyle.PingPong when _factor > 1f:
                _factor = 1f - (_factor - MathF.Floor(_factor));
                _direction = -_direction;
                break;
            case TweenStyle.PingPong when _factor < 0f:
                _factor = -_factor;
                _factor -= MathF.Floor(_factor);
                _direction = -_direction;
                break;
        }
        if (_style == TweenStyle.Once && (_duration == 0f || _factor > 1f || _factor < 0f))
        {
            _factor = Math.Clamp(_factor, 0f, 1f);
            Sample(_factor, true);
            Enabled = false;
            onFinished?.Invoke();
            return;
        }
        Sample(_factor, false);
    }

    /// <summary>Applies the eased factor (0 start, 1 end); <paramref name="isFinished"/> on the last sample of a tween played once.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    protected override void Update()
    {
        if (_ignoreTimeScale)
        {
            Advance(Time.unscaledTime, Time.unscaledDeltaTime);
        }
        else
        {
            Advance(Time.time, Time.deltaTime);
        }
    }

    private float Ease(float t) => _method switch
    {
        TweenMethod.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - t)),
        TweenMethod.EaseOut => MathF.Sin(0.5f * MathF.PI * t),
        TweenMethod.EaseInOut => t - (MathF.Sin(2f * MathF.PI * t) / (2f * MathF.PI)),
        _ => t,
    };
}
