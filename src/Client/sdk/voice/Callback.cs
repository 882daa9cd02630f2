namespace TellamSdk;

/// <summary>The bridge's one-argument callback: reply callbacks and notification listeners.</summary>
public delegate void Callback<in T>(T arg1);
