namespace Server.Lobby;

public enum QueueResult
{
    Queued = 0,
    AlreadyQueued = 1,
    HoldsSeat = 2,
}
