namespace Engine.EventSystems;

/// <summary>Base of the pointer-event handler interfaces a component implements to receive those events.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1040:Avoid empty interfaces", Justification = "The common base lets dispatch find every kind of handler.")]
public interface IEventSystemHandler
{
}
