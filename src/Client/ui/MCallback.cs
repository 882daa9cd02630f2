namespace Mirel;

/// <summary>A callback without arguments.</summary>
public delegate void MCallback();
