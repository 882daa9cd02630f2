namespace Mirel.SceneFx;

/// <summary>Whether <see cref="RenderQueueModifier"/> puts its renderers in front of its widget or behind it.</summary>
public enum RenderType
{
    FRONT = 0,
    BACK = 1,
}
