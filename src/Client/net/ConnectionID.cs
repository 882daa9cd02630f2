namespace Frame.Game.Lobby;

/// <summary>The network manager's connection slots; the value is the connection's index and its number.</summary>
public enum ConnectionID
{
    Invalid = 0,
    Login = 1,
    Lobby = 2,
    Game = 3,
}
