namespace Server.Storage;

/// <summary>A salted PBKDF2-SHA256 hash and the iteration count it was made with.</summary>
public sealed record PasswordHash(byte[] Salt, byte[] Hash, int Iterations);
