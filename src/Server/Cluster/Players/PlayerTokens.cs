using System.Buffers.Binary;
using System.Security.Cryptography;
using Server.Security;

namespace Server.Cluster.Players;

/// <summary>
/// The cluster's session tokens and seat tickets: 32 bytes like a single host's, the first 8 the
/// player's id (big-endian) so that any node finds the player's grain, the rest random. Grains keep
/// only their SHA-256.
/// </summary>
public static class PlayerTokens
{
    public static byte[] New(long playerId)
    {
        var token = new byte[TokenBook<long>.TokenSize];
        BinaryPrimitives.WriteInt64BigEndian(token, playerId);
        RandomNumberGenerator.Fill(token.AsSpan(sizeof(long)));
        return token;
    }

    /// <summary>The player a token names; false when it is not the size of one.</summary>
    public static bool TryOwner(ReadOnlySpan<byte> token, out long playerId)
    {
        playerId = token.Length == TokenBook<long>.TokenSize ? BinaryPrimitives.ReadInt64BigEndian(token) : 0;
        return playerId > 0;
    }

    public static byte[] Digest(ReadOnlySpan<byte> token) => SHA256.HashData(token);

    public static bool Matches(ReadOnlySpan<byte> token, byte[]? digest) =>
        digest is not null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(token), digest);
}
