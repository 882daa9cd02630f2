/*
 * Turns login and registration requests into reply messages; refusals come back as replies with a
 * result code and text, not as exceptions. LoginAsync chooses the guest or the account path, and
 * both end in AcceptedAsync, where the session token is issued. Registration issues no token, so a
 * new player still has to log in. Each path checks the format first, then the throttle, and only
 * then goes to the store or the hasher, so bad or excess requests cost little. The counts live in
 * LoginThrottle, whose Succeeded may only follow a TryBeginAttempt that returned true.
 */
using Google.Protobuf;
using Mahjong.Protocol;
using Server.Hosting;
using Server.Security;
using Server.Storage;

namespace Server.Login;

/// <summary>
/// Guest and account logins and account registration. A successful login issues a session token
/// that the lobby checks (replacing the player's earlier one); every password guess is counted
/// (<see cref="LoginThrottle"/>) before its hash is computed; guest logins and registrations are
/// counted per address. Thread-safe: one instance serves every login connection.
/// </summary>
public sealed partial class LoginService(
    IAccountStore store,
    PasswordHasher hasher,
    LoginThrottle throttle,
    ISessionTokens sessions,
    ServerEndpoints endpoints,
    INodeDirectory nodes,
    ILogger<LoginService> logger)
{
    public const string ThrottledMessage = "Too many failed logins; try again later.";
    /// <summary>
    /// Shared by unknown accounts and wrong passwords, so the reply does not tell which names
    /// exist.
    /// </summary>
    public const string WrongCredentialsMessage = "Wrong account or password.";
    public const string TooManyMessage = "Too many requests from your address; try again later.";
    public const string BusyMessage = "The server is busy; try again in a moment.";

    public async Task<LoginReply> LoginAsync(LoginRequest request, string address, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var invalid = CredentialRules.CheckClientVersion(request.ClientVersion);
        if (invalid is not null)
        {
            return Refused(ResultCode.ResultInvalidRequest, invalid);
        }
        // Both fields must be empty for a guest: account "bob" with an empty password takes the
        // account path and is refused there, not quietly logged in as a guest.
        var guest = request.Account.Length == 0 && request.Password.Length == 0;
        return guest
            ? await GuestLoginAsync(request.DeviceId, address, cancellationToken).ConfigureAwait(false)
            : await AccountLoginAsync(request.Account, request.Password, address, cancellationToken).ConfigureAwait(false);
    }

    public async Task<RegisterReply> RegisterAsync(RegisterRequest request, string address, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        // The first rule broken supplies the message, in the order account, password, nickname;
        // null from all three means the request is well formed.
        var invalid = CredentialRules.CheckAccount(request.Account)
            ?? CredentialRules.CheckPassword(request.Password)
            ?? CredentialRules.CheckNickname(request.Nickname);
        if (invalid is not null)
        {
            return new RegisterReply { Result = (int)ResultCode.ResultInvalidRequest, Message = invalid };
        }
        // Counted after the format checks, so a malformed request uses up none of the address's
        // share. Nothing gives the count back later: a busy hasher or a taken name still costs one
        // registration.
        if (!throttle.TryRegister(address))
        {
            LogThrottledRegistration(address);
            return new RegisterReply { Result = (int)ResultCode.ResultThrottled, Message = TooManyMessage };
        }
        // Null means the hasher did not take the work on. The client gets the same result code as
        // for the address limit, and only the message tells the two apart.
        var hash = await hasher.TryHashAsync(request.Password, cancellationToken).ConfigureAwait(false);
        if (hash is null)
        {
            return new RegisterReply { Result = (int)ResultCode.ResultThrottled, Message = BusyMessage };
        }
        // No lookup comes before this call, so null from the store is the only sign of a taken
        // name, and it arrives after the hash has been computed.
        var player = await store.CreateAccountAsync(request.Account, request.Nickname, hash, cancellationToken).ConfigureAwait(false);
        if (player is null)
        {
            return new RegisterReply { Result = (int)ResultCode.ResultAccountTaken, Message = "That account name is taken." };
        }
        LogRegistered(player.Id, address);
        return new RegisterReply { Result = (int)ResultCode.ResultOk, PlayerId = player.Id };
    }

    private async Task<LoginReply> GuestLoginAsync(string deviceId, string address, CancellationToken cancellationToken)
    {
        var invalid = CredentialRules.CheckDeviceId(deviceId);
        if (invalid is not null)
        {
            return Refused(ResultCode.ResultInvalidRequest, invalid);
        }
        // Runs before the store call because that call may create a player. Repeat logins of a
        // known device count too.
        if (!throttle.TryGuestLogin(address))
        {
            LogThrottledGuest(address);
            return Refused(ResultCode.ResultThrottled, TooManyMessage);
        }
        var player = await store.GetOrCreateGuestAsync(deviceId, cancellationToken).ConfigureAwait(false);
        return await AcceptedAsync(player).ConfigureAwait(false);
    }

    private async Task<LoginReply> AccountLoginAsync(string account, string password, string address, CancellationToken cancellationToken)
    {
        // The password is checked for length only, not against the registration rules; the upper
        // bound limits how much text reaches the hasher. A refusal here is not counted as a failed
        // guess.
        if (CredentialRules.CheckAccount(account) is not null || password.Length is 0 or > CredentialRules.MaxPasswordLength)
        {
            return Refused(ResultCode.ResultInvalidRequest, "An account login needs an account name and a password.");
        }
        // Has to stay ahead of the awaits below. With the default limit of 5 per account and
        // address, five guesses still being verified already use up the allowance, and a sixth is
        // refused without reaching the store.
        if (!throttle.TryBeginAttempt(account, address))
        {
            LogThrottled(account, address);
            return Refused(ResultCode.ResultThrottled, ThrottledMessage);
        }
        var stored = await store.FindAccountAsync(account, cancellationToken).ConfigureAwait(false);
        // An unknown account is verified against the decoy, so it costs a hash check as a known
        // one does. The null test below still refuses it, whatever the decoy check returns.
        var matches = await hasher.VerifyAsync(password, stored?.Password ?? hasher.Decoy, cancellationToken).ConfigureAwait(false);
        if (stored is null || !matches)
        {
            LogFailed(account, address);
            return Refused(ResultCode.ResultWrongCredentials, WrongCredentialsMessage);
        }
        // Takes back the failure noted by TryBeginAttempt. If the lookup or the verification
        // throws, for instance on cancellation, this is not reached and the attempt stays counted.
        throttle.Succeeded(account, address);
        return await AcceptedAsync(stored.Player).ConfigureAwait(false);
    }

    private async Task<LoginReply> AcceptedAsync(PlayerRecord player)
    {
        // Null means no token could be held for this player. The login is then refused although
        // the credentials were right, and the throttle counts are already settled.
        if (await sessions.IssueAsync(player.Id).ConfigureAwait(false) is not { } token)
        {
            LogTokensFull(player.Id);
            return Refused(ResultCode.ResultThrottled, BusyMessage);
        }
        // The Nodes initializer adds to the message's repeated field, so the client gets the nodes
        // listed as live at this moment.
        return new LoginReply
        {
            Result = (int)ResultCode.ResultOk,
            PlayerId = player.Id,
            Nickname = player.Nickname,
            Token = ByteString.CopyFrom(token),
            LobbyHost = endpoints.PublicHost,
            LobbyPort = (uint)endpoints.LobbyPort,
            Nodes = { nodes.LiveNodes() },
        };
    }

    /// <summary>
    /// Leaves the player, token and lobby fields at their protobuf defaults, so callers must look
    /// at Result first.
    /// </summary>
    private static LoginReply Refused(ResultCode code, string message) => new() { Result = (int)code, Message = message };

    /// <summary>
    /// The logging source generator writes the bodies of these partial methods; each placeholder
    /// must match a parameter name.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} registered from {Address}")]
    private partial void LogRegistered(long playerId, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Failed login for account {Account} from {Address}")]
    private partial void LogFailed(string account, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Throttled login for account {Account} from {Address}")]
    private partial void LogThrottled(string account, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Throttled guest login from {Address}")]
    private partial void LogThrottledGuest(string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Throttled registration from {Address}")]
    private partial void LogThrottledRegistration(string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "No session token for player {PlayerId}: every token of the book is held")]
    private partial void LogTokensFull(long playerId);
}
