namespace Engine.Web;

/// <summary>The engine's download cache: the answers <see cref="HttpRequest"/> keeps for revalidation. Any thread.</summary>
public static class Caching
{
    /// <summary>Forgets every kept answer: the next request of each address is answered afresh. True when done.</summary>
    public static bool ClearCache()
    {
        HttpResponseCache.Clear();
        return true;
    }
}
