namespace Mirel;

/// <summary>A loader's completion callback: whether it succeeded and what it loaded (empty on failure).</summary>
public delegate void LoaderDelgate(bool isOk, object? resultObject);
