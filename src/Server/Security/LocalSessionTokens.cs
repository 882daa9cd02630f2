namespace Server.Security;

/// <summary>Session tokens in this host's <see cref="TokenBook{T}"/>, which the lobby of the same host checks.</summary>
public sealed class LocalSessionTokens(TokenBook<long> book) : ISessionTokens
{
    public ValueTask<byte[]?> IssueAsync(long playerId) =>
        ValueTask.FromResult(book.TryIssue(playerId, playerId, out var token) ? token : null);
}
