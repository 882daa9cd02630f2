using Google.Protobuf;
using Mahjong.Protocol;
using Server.Hosting;
using Server.Security;
using Server.Storage;

namespace Server.Login;

/// <summary>
/// Guest and account logins and account registration. A successful login issues a session token
/// that the lobby checks; every failure is counted against the account and the address.
/// Thread-safe: one instance serves every login connection.
/// </summary>
public sealed partial class LoginService(
    IAccountStore store,
    PasswordHasher hasher,
    LoginThrottle throttle,
    TokenBook<long> sessions,
    ServerEndpoints endpoints,
    ILogger<LoginService> logger)
{
    public const string ThrottledMessage = "Too many failed logins; try again later.";
    public const string WrongCredentialsMessage = "Wrong account or password.";

    public async Task<LoginReply> LoginAsync(LoginRequest request, string address, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var invalid = CredentialRules.CheckClientVersion(request.ClientVersion);
        if (invalid is not null)
        {
            return Refused(ResultCode.ResultInvalidRequest, invalid);
        }
        var guest = request.Account.Length == 0 && request.Password.Length == 0;
        return guest
            ? await GuestLoginAsync(request.DeviceId, cancellationToken).ConfigureAwait(false)
            : await AccountLoginAsync(request.Account, request.Password, address, cancellationToken).ConfigureAwait(false);
    }

    public async Task<RegisterReply> RegisterAsync(RegisterRequest request, string address, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var invalid = CredentialRules.CheckAccount(request.Account)
            ?? CredentialRules.CheckPassword(request.Password)
            ?? CredentialRules.CheckNickname(request.Nickname);
        if (invalid is not null)
        {
            return new RegisterReply { Result = (int)ResultCode.ResultInvalidRequest, Message = invalid };
        }
        var hash = await hasher.HashAsync(request.Password, cancellationToken).ConfigureAwait(false);
        var player = await store.CreateAccountAsync(request.Account, request.Nickname, hash, cancellationToken).ConfigureAwait(false);
        if (player is null)
        {
            return new RegisterReply { Result = (int)ResultCode.ResultAccountTaken, Message = "That account name is taken." };
        }
        LogRegistered(player.Id, address);
        return new RegisterReply { Result = (int)ResultCode.ResultOk, PlayerId = player.Id };
    }

    private async Task<LoginReply> GuestLoginAsync(string deviceId, CancellationToken cancellationToken)
    {
        var invalid = CredentialRules.CheckDeviceId(deviceId);
        if (invalid is not null)
        {
            return Refused(ResultCode.ResultInvalidRequest, invalid);
        }
        var player = await store.GetOrCreateGuestAsync(deviceId, cancellationToken).ConfigureAwait(false);
        return Accepted(player);
    }

    private async Task<LoginReply> AccountLoginAsync(string account, string password, string address, CancellationToken cancellationToken)
    {
        if (CredentialRules.CheckAccount(account) is not null || password.Length is 0 or > CredentialRules.MaxPasswordLength)
        {
            return Refused(ResultCode.ResultInvalidRequest, "An account login needs an account name and a password.");
        }
        if (throttle.IsBlocked(account, address))
        {
            LogThrottled(account, address);
            return Refused(ResultCode.ResultThrottled, ThrottledMessage);
        }
        var stored = await store.FindAccountAsync(account, cancellationToken).ConfigureAwait(false);
        var matches = await hasher.VerifyAsync(password, stored?.Password ?? hasher.Decoy, cancellationToken).ConfigureAwait(false);
        if (stored is null || !matches)
        {
            throttle.RecordFailure(account, address);
            LogFailed(account, address);
            return Refused(ResultCode.ResultWrongCredentials, WrongCredentialsMessage);
        }
        throttle.RecordSuccess(account);
        return Accepted(stored.Player);
    }

    private LoginReply Accepted(PlayerRecord player) => new()
    {
        Result = (int)ResultCode.ResultOk,
        PlayerId = player.Id,
        Nickname = player.Nickname,
        Token = ByteString.CopyFrom(sessions.Issue(player.Id)),
        LobbyHost = endpoints.PublicHost,
        LobbyPort = (uint)endpoints.LobbyPort,
    };

    private static LoginReply Refused(ResultCode code, string message) => new() { Result = (int)code, Message = message };

    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} registered from {Address}")]
    private partial void LogRegistered(long playerId, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Failed login for account {Account} from {Address}")]
    private partial void LogFailed(string account, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Throttled login for account {Account} from {Address}")]
    private partial void LogThrottled(string account, string address);
}
