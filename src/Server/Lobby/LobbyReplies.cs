using Mahjong.Protocol;
using Server.Game;
using Server.Storage;

namespace Server.Lobby;

/// <summary>The lobby's answers to an entry, the same for a single host and a cluster node.</summary>
public static class LobbyReplies
{
    /// <summary>The player's profile, the rule sets, and the table whose seat they hold (0: none).</summary>
    public static EnterLobbyReply Entered(PlayerRecord player, long activeTableId)
    {
        ArgumentNullException.ThrowIfNull(player);
        var reply = new EnterLobbyReply
        {
            Result = (int)ResultCode.ResultOk,
            Profile = new PlayerProfile
            {
                PlayerId = player.Id,
                Nickname = player.Nickname,
                Score = player.Score,
                RoundsPlayed = player.RoundsPlayed,
                RoundsWon = player.RoundsWon,
                IsGuest = player.IsGuest,
            },
            ActiveTableId = activeTableId,
        };
        reply.RuleSets.Add(TableRules.All.Select(r => new Mahjong.Protocol.RuleSet
        {
            Id = r.Id,
            Name = r.Name,
            TileCount = Tiles.WallSize,
            Wildcard = r.Wildcard,
        }));
        return reply;
    }

    public static EnterLobbyReply Refused() => new()
    {
        Result = (int)ResultCode.ResultNotAuthorized,
        Message = "The session is not valid; log in again.",
    };
}
