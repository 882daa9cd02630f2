namespace Server.Wire;

public enum FrameReadStatus
{
    /// <summary>The buffer holds the start of a packet at most: wait for more bytes.</summary>
    Incomplete = 0,

    Complete = 1,

    /// <summary>The bytes can never become a valid packet; the connection cannot be trusted further.</summary>
    Malformed = 2,

    /// <summary>The header announces a packet larger than the reader accepts.</summary>
    TooLarge = 3,
}
