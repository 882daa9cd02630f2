using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Widgets.Events;
using Widgets.Sprites;
using Widgets.Tweens;

namespace Widgets.Controls;

/// <summary>
/// A button: its hit area (the box collider on its object) turns hover, press and release into
/// the <see cref="WidgetButtonState"/>s, each shown on the <see cref="tweenTarget"/>'s widget by a
/// colour (faded in over <see cref="duration"/> seconds) and, when named, a sprite of its atlas.
/// A click calls the <see cref="onClick"/> list in order; press and release call
/// <see cref="onPressDown"/> and <see cref="onPressUp"/>. A disabled button shows its disabled
/// look, and its hit area is off. Callbacks are not copied with the object. Main thread.
/// </summary>
public sealed class WidgetButton : Behaviour, IWidgetPressHandler, IWidgetHoverHandler, IWidgetClickHandler
{
    [SerializeField]
    private SceneObject? _tweenTarget;

    [SerializeField]
    private Color _hover = new(225f / 255f, 200f / 255f, 150f / 255f);

    [SerializeField]
    private Color _pressed = new(183f / 255f, 163f / 255f, 123f / 255f);

    [SerializeField]
    private Color _disabledColor = Color.gray;

    [SerializeField]
    private float _duration = 0.2f;

    [SerializeField]
    private string _normalSprite = string.Empty;

    [SerializeField]
    private string _hoverSprite = string.Empty;

    [SerializeField]
    private string _pressedSprite = string.Empty;

    [SerializeField]
    private string _disabledSprite = string.Empty;

    [NonSerialized]
    public List<Action> onClick = [];

    [NonSerialized]
    public Action<SceneObject>? onPressDown;

    [NonSerialized]
    public Action<SceneObject>? onPressUp;

    [NonSerialized]
    private bool _initialised;

    [NonSerialized]
    private Color _defaultColor = Color.white;

    [NonSerialized]
    private WidgetButtonState _state;

    /// <summary>The button whose click callbacks are running, or null (always null between clicks, so never carried from one engine run to the next).</summary>
    public static WidgetButton? current { get; private set; }

    /// <summary>The object whose widget shows the states (the button's own by default).</summary>
    public SceneObject tweenTarget
    {
        get => _tweenTarget is { IsDestroyed: false } t ? t : SceneObject;
        set
        {
            _tweenTarget = value;
            _initialised = false;
        }
    }

    public Color hover
    {
        get => _hover;
        set => _hover = value;
    }

    public Color pressed
    {
        get => _pressed;
        set => _pressed = value;
    }

    public Color disabledColor
    {
        get => _disabledColor;
        set => _disabledColor = value;
    }

    /// <summary>The normal colour: the target widget's colour when the button first acts.</summary>
    public Color defaultColor
    {
        get
        {
            Initialise();
            return _defaultColor;
        }
        set
        {
            Initialise();
            _defaultColor = value;
        }
    }

    /// <summary>Seconds a colour change takes.</summary>
    public float duration
    {
        get => _duration;
        set => _duration = Math.Max(0f, value);
    }

    /// <summary>Sprite of the normal state (the target sprite's own by default); shown at once when the button is in that state.</summary>
    public string normalSprite
    {
        get
        {
            Initialise();
            return _normalSprite;
        }
        set
        {
            Initialise();
            _normalSprite = value ?? string.Empty;
            if (_state == WidgetButtonState.Normal)
            {
                ShowSprite(_normalSprite);
            }
        }
    }

    public string hoverSprite
    {
        get => _hoverSprite;
        set => _hoverSprite = value ?? string.Empty;
    }

    public string pressedSprite
    {
        get => _pressedSprite;
        set => _pressedSprite = value ?? string.Empty;
    }

    public string disabledSprite
    {
        get => _disabledSprite;
        set => _disabledSprite = value ?? string.Empty;
    }

    public WidgetButtonState state => _state;

    /// <summary>Whether the button takes the pointer: the component is enabled and its hit area on. Setting it switches the hit area and shows the normal or disabled state.</summary>
    public bool isEnabled
    {
        get => Enabled && (GetComponent<Collider>() is not { } c || c.Enabled);
        set
        {
            if (GetComponent<Collider>() is { } collider)
            {
                collider.Enabled = value;
            }
            SetState(value ? WidgetButtonState.Normal : WidgetButtonState.Disabled, false);
        }
    }

    /// <summary>Shows <paramref name="newState"/>: its colour (at once with <paramref name="immediate"/>, else over <see cref="duration"/>) and its sprite.</summary>
    public void SetState(WidgetButtonState newState, bool immediate)
    {
        Initialise();
        _state = newState;
        var (color, sprite) = newState switch
        {
            WidgetButtonState.Hover => (_hover, _hoverSprite),
            WidgetButtonState.Pressed => (_pressed, _pressedSprite),
            WidgetButtonState.Disabled => (_disabledColor, _disabledSprite),
            _ => (_defaultColor, _normalSprite),
        };
        if (tweenTarget.GetComponent<Widget>() is not null)
        {
            WidgetTweenColor.Begin(tweenTarget, immediate ? 0f : _duration, color);
        }
        ShowSprite(sprite.Length > 0 ? sprite : _normalSprite);
    }

    void IWidgetHoverHandler.OnHover(bool isOver)
    {
        if (isEnabled)
        {
            SetState(isOver ? WidgetButtonState.Hover : WidgetButtonState.Normal, false);
        }
    }

    void IWidgetPressHandler.OnPress(bool isPressed)
    {
        if (!isEnabled)
        {
            return;
        }
        if (isPressed)
        {
            SetState(WidgetButtonState.Pressed, false);
            onPressDown?.Invoke(SceneObject);
            return;
        }
        SetState(ReferenceEquals(WidgetCamera.hoveredObject, SceneObject) ? WidgetButtonState.Hover : WidgetButtonState.Normal, false);
        onPressUp?.Invoke(SceneObject);
    }

    void IWidgetClickHandler.OnClick()
    {
        if (!isEnabled || current is not null)
        {
            return;
        }
        current = this;
        try
        {
            // A snapshot: a callback may change the list.
            foreach (var callback in onClick.ToArray())
            {
                callback();
            }
        }
        finally
        {
            current = null;
        }
    }

    protected override void Start() => Initialise();

    private void Initialise()
    {
        if (_initialised)
        {
            return;
        }
        _initialised = true;
        var target = tweenTarget;
        _defaultColor = target.GetComponent<Widget>()?.color ?? Color.white;
        if (_normalSprite.Length == 0 && target.GetComponent<WidgetSprite>() is { } sprite)
        {
            _normalSprite = sprite.spriteName;
        }
    }

    private void ShowSprite(string sprite)
    {
        if (sprite.Length > 0 && tweenTarget.GetComponent<WidgetSprite>() is { } target)
        {
            target.spriteName = sprite;
        }
    }
}
