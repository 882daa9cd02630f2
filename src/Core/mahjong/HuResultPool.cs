namespace Frame.Game.Lobby;

/// <summary>
/// Idle <see cref="HP_Result"/> records lent to the analysis for one call. Process-wide, one pool per
/// thread, kept across engine runs. Unsynchronised: each thread has its own pool, so analyses on
/// different threads (game tables on the server) never share records.
/// </summary>
public static class HuResultPool
{
    public const int MaxPoolSize = 400;

    [ThreadStatic]
    private static Queue<HP_Result>? t_idle;

    private static Queue<HP_Result> Idle => t_idle ??= new Queue<HP_Result>(MaxPoolSize);

    /// <summary>Number of idle records on the calling thread.</summary>
    public static int Count => Idle.Count;

    /// <summary>Drops the idle records and fills the pool with <see cref="MaxPoolSize"/> new ones.</summary>
    public static void CreatePool()
    {
        Queue<HP_Result> idle = Idle;
        idle.Clear();
        for (int i = 0; i < MaxPoolSize; i++)
        {
            idle.Enqueue(new HP_Result());
        }
    }

    /// <summary>The oldest idle record, cleared; a new one when none is idle.</summary>
    public static HP_Result PopPacket()
    {
        if (!Idle.TryDequeue(out HP_Result? packet))
        {
            return new HP_Result();
        }

        packet.Clear();
        return packet;
    }

    /// <summary>Clears the record and keeps it while fewer than <see cref="MaxPoolSize"/> are idle.</summary>
    public static void DropPacket(HP_Result packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        packet.Clear();
        Queue<HP_Result> idle = Idle;
        if (idle.Count < MaxPoolSize)
        {
            idle.Enqueue(packet);
        }
    }
}
