/*
 * Passes quick chat on within the table's message loop: PassOn checks the content, then the seat's
 * allowance, and only then broadcasts, answering a refusal on the posting link alone.
 */
using System.Globalization;
using Mahjong.Protocol;
using Server.Security;

namespace Server.Game;

/// <summary>Quick chat: a known phrase or emote from a seat goes to every seat, within the seat's allowance.</summary>
public sealed partial class Table
{
    private FailureThrottle? _chatAllowance;

    private void PassOn(QuickChatPosted posted)
    {
        var chat = posted.Chat;
        var phrase = chat.Phrase != QuickPhrase.PhraseNone && Enum.IsDefined(chat.Phrase);
        var emote = chat.Emote != Emote.None && Enum.IsDefined(chat.Emote);
        // Equal when both are known or neither is, so a known phrase with a known emote is
        // refused, as is an empty message.
        if (phrase == emote)
        {
            posted.Link.Send(new QuickChatRejected { Result = (int)ResultCode.ResultInvalidRequest, Message = "Send one known phrase or one known emote." });
            return;
        }
        // Made on first use; content refused above does not count against the seat.
        _chatAllowance ??= new FailureThrottle(_time, _options.QuickChatMessages, _options.QuickChatWindow, Round.SeatCount);
        if (!_chatAllowance.TryRecord(SeatKey(posted.Seat)))
        {
            posted.Link.Send(new QuickChatRejected { Result = (int)ResultCode.ResultThrottled, Message = "You are sending messages too fast; wait a moment." });
            return;
        }
        Broadcast(new QuickChatNotice { Seat = posted.Seat, Phrase = chat.Phrase, Emote = chat.Emote });
    }

    private static string SeatKey(int seat) => seat.ToString(CultureInfo.InvariantCulture);
}
