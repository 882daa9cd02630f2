namespace Server.Storage;

/// <summary>An account's player and the hash its password must match.</summary>
public sealed record StoredAccount(PlayerRecord Player, PasswordHash Password);
