using Mahjong.Protocol;

namespace Integration.Tests.Server;

/// <summary>What a player does with rooms on their lobby connection.</summary>
internal static class RoomSteps
{
    /// <summary>Creates a room; its first update (with the code) has come.</summary>
    public static async Task<RoomView> CreateRoomAsync(this TestPlayer player, string ruleSet = "standard")
    {
        await player.Lobby!.SendAsync(new CreateRoomRequest { RuleSet = ruleSet }, Timeouts.Token());
        var reply = await player.Lobby.ReceiveAsync<CreateRoomReply>(Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultOk, reply.Result);
        return (await player.Lobby.ReceiveAsync<RoomUpdate>(Timeouts.Token())).Room;
    }

    public static async Task<CreateRoomReply> TryCreateRoomAsync(this TestPlayer player)
    {
        await player.Lobby!.SendAsync(new CreateRoomRequest { RuleSet = "standard" }, Timeouts.Token());
        return await player.Lobby.ReceiveAsync<CreateRoomReply>(Timeouts.Token());
    }

    public static async Task<JoinRoomReply> TryJoinRoomAsync(this TestPlayer player, string code)
    {
        await player.Lobby!.SendAsync(new JoinRoomRequest { Code = code }, Timeouts.Token());
        return await player.Lobby.ReceiveAsync<JoinRoomReply>(Timeouts.Token());
    }

    /// <summary>Joins by code; the room as the new player sees it.</summary>
    public static async Task<RoomView> JoinRoomAsync(this TestPlayer player, string code)
    {
        Assert.Equal((int)ResultCode.ResultOk, (await player.TryJoinRoomAsync(code)).Result);
        return (await player.Lobby!.ReceiveAsync<RoomUpdate>(Timeouts.Token())).Room;
    }

    /// <summary>The first update that shows the room with <paramref name="seats"/> players, earlier ones passing by.</summary>
    public static async Task<RoomView> RoomWithPlayersAsync(this TestPlayer player, int seats)
    {
        while (true)
        {
            var room = await player.NextRoomUpdateAsync();
            if (room.Seats.Count == seats)
            {
                return room;
            }
        }
    }

    public static async Task<RoomView> NextRoomUpdateAsync(this TestPlayer player) =>
        (await player.Lobby!.ReceiveAsync<RoomUpdate>(Timeouts.Token())).Room;

    public static async Task LeaveRoomAsync(this TestPlayer player)
    {
        await player.Lobby!.SendAsync(new LeaveRoomRequest(), Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultOk, (await player.Lobby.ReceiveAsync<LeaveRoomReply>(Timeouts.Token())).Result);
    }

    /// <summary>The host starts the room (with bots in the empty seats); the host's seat ticket.</summary>
    public static async Task<MatchFound> StartRoomAsync(this TestPlayer host)
    {
        await host.Lobby!.SendAsync(new StartRoomRequest { FillWithBots = true }, Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultOk, (await host.Lobby.ReceiveAsync<StartRoomReply>(Timeouts.Token())).Result);
        Assert.Equal(RoomStatus.RoomPlaying, (await host.NextRoomUpdateAsync()).Status);
        return await host.Lobby.ReceiveAsync<MatchFound>(Timeouts.Token());
    }

    /// <summary>A room's other player hears that the match started (earlier updates passing by), then gets their ticket.</summary>
    public static async Task<MatchFound> RoomStartedAsync(this TestPlayer player)
    {
        while ((await player.NextRoomUpdateAsync()).Status != RoomStatus.RoomPlaying)
        {
        }
        return await player.Lobby!.ReceiveAsync<MatchFound>(Timeouts.Token());
    }
}
