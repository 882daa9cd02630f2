namespace Mirel;

/// <summary>A list of callbacks of one delegate type. Main thread only.</summary>
public sealed class MDelegateList<T> : List<T>
    where T : Delegate
{
    /// <summary>Calls <paramref name="doAction"/> with every element that is present.</summary>
    public void EachNotNull(Action<T> doAction)
    {
        ArgumentNullException.ThrowIfNull(doAction);
        foreach (var callback in ToArray())
        {
            if (callback is not null)
            {
                doAction(callback);
            }
        }
    }
}
