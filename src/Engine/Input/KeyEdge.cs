namespace Engine.Input;

/// <summary>One press (<paramref name="Down"/>) or release of a key or mouse button, as the window system reported it.</summary>
public readonly record struct KeyEdge(KeyCode Key, bool Down);
