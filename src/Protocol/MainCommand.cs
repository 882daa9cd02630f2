namespace Mahjong.Protocol;

/// <summary>Main command numbers: one per server role, plus the system commands every endpoint answers.</summary>
public static class MainCommand
{
    /// <summary>Heartbeat and error notices.</summary>
    public const uint System = 1;

    public const uint Login = 10;

    public const uint Lobby = 20;

    public const uint Game = 30;
}
