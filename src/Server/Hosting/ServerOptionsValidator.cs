using System.Net;
using System.Text;
using Server.Cluster;
using Server.Storage;
using Server.Wire;

namespace Server.Hosting;

/// <summary>Checks a <see cref="ServerOptions"/> before a host starts, naming every setting that is wrong.</summary>
public static class ServerOptionsValidator
{
    public static IReadOnlyList<string> Validate(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = new List<string>();
        if (!IPAddress.TryParse(options.ListenAddress, out _))
        {
            problems.Add($"ListenAddress '{options.ListenAddress}' is not an IP address.");
        }
        var ports = new[] { ("LoginPort", options.LoginPort), ("LobbyPort", options.LobbyPort), ("GamePort", options.GamePort), ("FilesPort", options.FilesPort) };
        foreach (var (name, port) in ports)
        {
            if (port is < 0 or > IPEndPoint.MaxPort)
            {
                problems.Add($"{name} {port} is not a port (0 takes a free one).");
            }
        }
        if (ports.Where(p => p.Item2 != 0).GroupBy(p => p.Item2).Any(g => g.Count() > 1))
        {
            problems.Add("Two endpoints are configured on the same port.");
        }
        if (string.IsNullOrWhiteSpace(options.DataDirectory))
        {
            problems.Add("DataDirectory is empty.");
        }
        problems.AddRange(StorageOptionsValidator.Validate(options.Storage));
        problems.AddRange(ClusterNodeOptionsValidator.Validate(options));
        if (Encoding.UTF8.GetByteCount(options.AesKey) != 16)
        {
            problems.Add("AesKey must be 16 bytes of UTF-8 text, the clients' packet key.");
        }
        if (Encoding.UTF8.GetByteCount(options.AesIV) != 16)
        {
            problems.Add("AesIV must be 16 bytes of UTF-8 text, the clients' packet IV.");
        }
        var connection = options.Connection;
        if (connection.MaxFrameSize is < FrameReader.MinFrameSize or > Frame.Game.Utility.ByteBuffer.MAX_LENGTH)
        {
            problems.Add($"Connection.MaxFrameSize must lie between {FrameReader.MinFrameSize} and {Frame.Game.Utility.ByteBuffer.MAX_LENGTH}.");
        }
        if (connection.IdleTimeout <= TimeSpan.Zero || connection.CloseGrace < TimeSpan.Zero)
        {
            problems.Add("Connection.IdleTimeout must be positive and Connection.CloseGrace not negative.");
        }
        if (connection.MessagesPerSecond <= 0 || connection.MessageBurst < 1 || connection.OutboundQueueLimit < 1)
        {
            problems.Add("Connection.MessagesPerSecond, MessageBurst and OutboundQueueLimit must be positive.");
        }
        if (connection.MaxConnections < 1 || connection.MaxConnectionsPerAddress < 1 || connection.LoginTimeout <= TimeSpan.Zero)
        {
            problems.Add("Connection.MaxConnections, MaxConnectionsPerAddress and LoginTimeout must be positive.");
        }
        // The transport stops reading at the receive limit: a whole packet must fit below it, twice over.
        if (connection.ReceiveBufferLimit < 2 * connection.MaxFrameSize || connection.OutboundBufferLimit < connection.MaxFrameSize)
        {
            problems.Add("Connection.ReceiveBufferLimit must hold two packets of MaxFrameSize and OutboundBufferLimit one.");
        }
        var login = options.Login;
        if (login.Pbkdf2Iterations < 1 || login.FailuresPerAccountAndAddress < 1 || login.FailuresPerAccount < 1 || login.FailuresPerAddress < 1
            || login.FailureWindow <= TimeSpan.Zero || login.AccountSlowdown < TimeSpan.Zero || login.SessionTokenLifetime <= TimeSpan.Zero
            || login.MaxSessionTokens < 1 || login.GuestLoginsPerAddress < 1 || login.GuestLoginWindow <= TimeSpan.Zero
            || login.RegistrationsPerAddress < 1 || login.RegistrationWindow <= TimeSpan.Zero
            || login.RegistrationHashSlots < 1 || login.RegistrationHashQueue < 0)
        {
            problems.Add("Login settings must be positive.");
        }
        var game = options.Game;
        TimeSpan[] spans = [game.BotFillDelay, game.BotActionDelay, game.TurnTimeout, game.ClaimTimeout, game.JoinTimeout, game.NextRoundTimeout];
        if (spans.Any(s => s < TimeSpan.Zero) || game.TicketLifetime <= TimeSpan.Zero)
        {
            problems.Add("Game delays and time-outs must not be negative, and TicketLifetime must be positive.");
        }
        if (game.MaxTickets < 1 || game.RejoinsPerAddress < 1 || game.RejoinWindow <= TimeSpan.Zero)
        {
            problems.Add("Game.MaxTickets, RejoinsPerAddress and RejoinWindow must be positive.");
        }
        if (game.QuickChatMessages < 1 || game.QuickChatWindow <= TimeSpan.Zero)
        {
            problems.Add("Game.QuickChatMessages and QuickChatWindow must be positive.");
        }
        var rooms = options.Rooms;
        if (rooms.RoomsPerPlayer < 1 || rooms.MaxRooms is < 1 or > Rooms.RoomOptions.MaxAllowedRooms
            || rooms.FailedCodesPerAddress < 1 || rooms.FailedCodeWindow <= TimeSpan.Zero)
        {
            problems.Add($"Rooms.RoomsPerPlayer, FailedCodesPerAddress and FailedCodeWindow must be positive, Rooms.MaxRooms between 1 and {Rooms.RoomOptions.MaxAllowedRooms}.");
        }
        var voice = options.Voice;
        if (voice.MaxClipBytes is < 1024 or > Voice.VoiceOptions.MaxAllowedClipBytes || voice.MaxClipDuration <= TimeSpan.Zero || voice.ClipLifetime <= TimeSpan.Zero)
        {
            problems.Add($"Voice.MaxClipBytes must lie between 1024 and {Voice.VoiceOptions.MaxAllowedClipBytes}, Voice.MaxClipDuration and ClipLifetime must be positive.");
        }
        return problems;
    }
}
