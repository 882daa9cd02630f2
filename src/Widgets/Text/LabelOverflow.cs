namespace Widgets.Text;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum LabelOverflow
{
    /// <summary>Wraps at the width and makes the font smaller (one pixel at a time) until the text fits.</summary>
    ShrinkContent,

    /// <summary>Wraps at the width and leaves out the lines below the height.</summary>
    ClampContent,

    /// <summary>No wrapping: the rectangle grows to the text both ways.</summary>
    ResizeFreely,

    /// <summary>Wraps at the width; the height grows to the text.</summary>
    ResizeHeight,
}
