using Mahjong.Protocol;
using Server.Connections;

namespace Server.Game;

/// <summary>
/// A message to a table. Messages that come from a connection carry its sink, and the table acts
/// on them only while that sink is the seat's current connection.
/// </summary>
public abstract record TableMessage;

/// <summary>A connection redeemed a ticket for <paramref name="Seat"/>.</summary>
public sealed record JoinSeat(int Seat, long PlayerId, IMessageSink Link) : TableMessage;

public sealed record SeatDisconnected(int Seat, IMessageSink Link) : TableMessage;

public sealed record ActionReceived(int Seat, IMessageSink Link, PlayerAction Action) : TableMessage;

public sealed record ReadyForNextRound(int Seat, IMessageSink Link) : TableMessage;

public sealed record LeaveSeat(int Seat, IMessageSink Link) : TableMessage;

/// <summary>The table's own clock: acted on only if <paramref name="Generation"/> is the latest one armed.</summary>
public sealed record TimerElapsed(int Generation) : TableMessage;

public sealed record CloseTable(string Reason) : TableMessage;

public sealed record QuickChatPosted(int Seat, IMessageSink Link, QuickChatRequest Chat) : TableMessage;

/// <summary>The player of <paramref name="Seat"/> posted a voice clip; the other seats hear of it.</summary>
public sealed record VoiceClipPosted(int Seat, string Url, float Seconds) : TableMessage;
