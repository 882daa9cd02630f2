namespace Mahjong.Protocol;

/// <summary>Who may send a command.</summary>
public enum CommandDirection
{
    ClientToServer = 0,
    ServerToClient = 1,
    Both = 2,
}
