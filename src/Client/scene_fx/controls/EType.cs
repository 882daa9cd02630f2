namespace Mirel.SceneFx;

/// <summary>The kinds of button events the scripts hook through <see cref="Button4Color.AddEvent"/>.</summary>
public enum EType
{
    Click = 0,
    Submit = 1,
    Press = 2,
    DoubleClick = 3,
    PressDown = 4,
    PressUp = 5,
}
