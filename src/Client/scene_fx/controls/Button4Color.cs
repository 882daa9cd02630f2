/*
 * Gives scripts one place to drive a button, passing each call on to whichever widget components
 * the object has and mostly skipping those it lacks. Events go to the WidgetEventListener or the
 * WidgetButton, except the held-down callback, which this class runs itself. For that, OnPress
 * records the press state and starts CheckHeld, which sets bPress after the delay, and Update then
 * repeats pressDelegate while bPress is set.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Fibers;
using Engine.Physics;
using Widgets.Controls;
using Widgets.Events;
using Widgets.Sprites;
using Widgets.Text;

namespace Mirel.SceneFx;

/// <summary>
/// The scripts' handle on a toolkit button: enabling (look and hit area together), events by
/// kind, caption, sprite and marker child, and a held-down callback that repeats about every
/// tenth of a second once the button has been held for half a second.
/// </summary>
public sealed class Button4Color : Behaviour, IWidgetPressHandler
{
    /// <summary>How long the button must be held before the held-down callback starts.</summary>
    public const float HoldDelay = 0.5f;

    /// <summary>The gap the held-down callback waits for between calls.</summary>
    public const float RepeatGap = 0.1f;

    public bool bEnable = true;

    [NonSerialized]
    public bool bPress;

    /// <summary>
    /// The latest state reported to OnPress, read by CheckHeld once its delay is over.
    /// </summary>
    [NonSerialized]
    public bool bRelease = true;

    [NonSerialized]
    public Action<SceneObject>? pressDelegate;

    /// <summary>
    /// Seconds gathered towards the next held-down call; it grows only while bPress is set.
    /// </summary>
    [NonSerialized]
    public float pressGapTime;

    [NonSerialized]
    public Transform? flag;

    /// <summary>
    /// Applies the configured value; an earlier SetEnable call has already stored its own in
    /// bEnable, so it is kept.
    /// </summary>
    protected override void Start() => SetEnable(bEnable);

    public void SetEnable(bool b)
    {
        if (GetComponent<WidgetButton>() is { } button)
        {
            button.SetState(b ? WidgetButtonState.Normal : WidgetButtonState.Disabled, true);
        }
        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = b;
        }
        bEnable = b;
    }

    /// <summary>
    /// Each kind has one slot: a new action replaces the earlier one, and null empties it.
    /// PressDown and PressUp need a WidgetButton and are otherwise dropped by the default case, as
    /// is Press, which AddEventNotClick takes.
    /// </summary>
    public void AddEvent(EType type, Action<SceneObject>? action)
    {
        switch (type)
        {
            case EType.Click:
                WidgetEventListener.Get(SceneObject).onClick = action;
                break;
            case EType.Submit:
                WidgetEventListener.Get(SceneObject).onSubmit = action;
                break;
            case EType.DoubleClick:
                WidgetEventListener.Get(SceneObject).onDoubleClick = action;
                break;
            case EType.PressDown when GetComponent<WidgetButton>() is { } button:
                button.onPressDown = action;
                break;
            case EType.PressUp when GetComponent<WidgetButton>() is { } button:
                button.onPressUp = action;
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Accepts only Press, and the first action wins: while pressDelegate is set, later ones are
    /// ignored.
    /// </summary>
    public void AddEventNotClick(EType type, Action<SceneObject>? action)
    {
        if (type == EType.Press && pressDelegate is null)
        {
            pressDelegate = action;
        }
    }

    public void ClearAllEvent()
    {
        GetComponent<WidgetEventListener>()?.Clear();
        if (GetComponent<WidgetButton>() is { } button)
        {
            button.onPressDown = null;
            button.onPressUp = null;
        }
    }

    public void SetActive(bool show) => SceneObject.SetActive(show);

    public void SetLocalPosition(Vector3 pos) => Transform.LocalPosition = pos;

    public void SetButtonLable(string text)
    {
        var label = GetComponentInChildren<WidgetLabel>(true) ?? Transform.Find("Label")?.GetComponent<WidgetLabel>();
        if (label is null)
        {
            Log.Error("There is not a UILable!");
            return;
        }
        label.text = text;
    }

    public void SetButtonSprite(string name)
    {
        // The shown sprite and the button's normal sprite are both set, so that the two name the
        // same image.
        if ((GetComponent<WidgetSprite>() ?? GetComponentInChildren<WidgetSprite>(true)) is { } sprite)
        {
            sprite.spriteName = name;
        }
        if (GetComponent<WidgetButton>() is { } button)
        {
            button.normalSprite = name;
        }
    }

    public void SetFlagStatus(bool show)
    {
        // Looked up on each call; without a child named "flag" the field becomes null and nothing
        // is switched.
        flag = Transform.Find("flag");
        flag?.SceneObject.SetActive(show);
    }

    /// <summary>
    /// Runs for press and release alike: either one starts a check that first stops the repeating.
    /// </summary>
    public void OnPress(bool pressed)
    {
        bRelease = !pressed;
        StartFiber(CheckHeld());
    }

    protected override void Update()
    {
        if (!bPress)
        {
            return;
        }
        pressGapTime += Engine.Loop.Time.deltaTime;
        // The remainder is dropped, so the real gap is a whole number of frames: at 0.04 seconds a
        // frame the sum passes 0.1 on the third, giving a call every 0.12 seconds.
        if (pressGapTime > RepeatGap)
        {
            pressDelegate?.Invoke(SceneObject);
            pressGapTime = 0f;
        }
    }

    private IEnumerator CheckHeld()
    {
        bPress = false;
        yield return new WaitForSeconds(HoldDelay);
        // Still held after the delay starts the repeating; a button let go by then leaves it off.
        bPress = !bRelease;
    }
}
