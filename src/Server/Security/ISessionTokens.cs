namespace Server.Security;

/// <summary>Where a login's session token is issued: this host's own book, or the cluster's players.</summary>
public interface ISessionTokens
{
    /// <summary>A new token of the player, replacing their earlier one; null when no more players can hold one.</summary>
    ValueTask<byte[]?> IssueAsync(long playerId);
}
