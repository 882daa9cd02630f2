using Engine.Core;
using Engine.Gui;
using Engine.Loop;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>
/// A short camera shake (on a kong): for just over 0.2 seconds the camera's viewport jumps by up to
/// ±<see cref="shakeDelta"/> of the screen <see cref="fps"/> times a second, then the saved
/// viewport comes back. The first one made in an engine run is <see cref="Instance"/>.
/// </summary>
public sealed class SC_shakeCamera : Behaviour
{
    /// <summary>How long one shake lasts.</summary>
    public const float ShakeDuration = 0.2f;

    public Camera? Cam;
    public bool IsshakeCamera;
    public float StopTime;
    public float fps = 20f;
    public float frameTime;
    public float shakeDelta = 0.005f;
    public bool isFinish = true;

    [NonSerialized]
    public Rect re;

    [NonSerialized]
    internal Func<float> random = Random.Shared.NextSingle;

    /// <summary>The first shake component made in this engine run (later ones do not replace it).</summary>
    public static SC_shakeCamera? Instance =>
        EngineLoop.Current.Services.TryGet<SC_shakeCamera>(out var first) && !first.IsDestroyed ? first : null;

    protected override void Awake()
    {
        EngineLoop.Current.Services.GetOrAdd(() => this);
        re = Cam?.rect ?? new Rect(0f, 0f, 1f, 1f);
    }

    protected override void Start() => Arm();

    protected override void OnDestroy() => EngineLoop.CurrentOrNull?.Services.Remove(this);

    public void Play()
    {
        Arm();
        IsshakeCamera = true;
    }

    public void Stop() => IsshakeCamera = false;

    protected override void Update()
    {
        if (!IsshakeCamera)
        {
            if (Cam is not null)
            {
                Cam.rect = re;
            }
            return;
        }
        isFinish = false;
        StopTime += Time.deltaTime;
        frameTime += Time.deltaTime;
        if (frameTime > 1f / fps)
        {
            frameTime = 0f;
            if (Cam is not null)
            {
                Cam.rect = new Rect(shakeDelta * ((2f * random()) - 1f), shakeDelta * ((2f * random()) - 1f), 1f, 1f);
            }
        }
        if (StopTime > ShakeDuration)
        {
            StopTime = 0f;
            IsshakeCamera = false;
            isFinish = true;
        }
    }

    private void Arm()
    {
        fps = 20f;
        frameTime = 0.03f;
        shakeDelta = 0.05f;
    }
}
