using Engine.Core;
using Widgets.Text;

namespace Mirel.SceneFx;

/// <summary>Switches the label on its object between two bitmap fonts.</summary>
public sealed class ChangeFont : Behaviour
{
    public WidgetBitmapFont? font;
    public WidgetBitmapFont? font1;

    [NonSerialized]
    public WidgetLabel? uiLabel;

    /// <summary><see cref="font1"/> when <paramref name="flag"/> is 1, otherwise <see cref="font"/>.</summary>
    public void Change(int flag)
    {
        uiLabel = GetComponent<WidgetLabel>();
        if (uiLabel is not null)
        {
            uiLabel.bitmapFont = flag == 1 ? font1 : font;
        }
    }
}
