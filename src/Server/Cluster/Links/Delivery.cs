using Google.Protobuf;
using Mahjong.Protocol;

namespace Server.Cluster.Links;

/// <summary>
/// One message for one client connection held by a node, on its way from a grain: the command and
/// its protobuf body, or (with <see cref="CloseReason"/>) the order to close the connection.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record Delivery(
    [property: Id(0)] string LinkKey,
    [property: Id(1)] uint Main,
    [property: Id(2)] uint Sub,
    [property: Id(3)] byte[] Body,
    [property: Id(4)] string? CloseReason)
{
    public static Delivery Of(string linkKey, IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var id = Commands.Of(message).Id;
        return new Delivery(linkKey, id.Main, id.Sub, message.ToByteArray(), null);
    }

    public static Delivery Close(string linkKey, string reason) => new(linkKey, 0, 0, [], reason);

    /// <summary>The message, when the command is one servers send and its body parses.</summary>
    public IMessage? Message()
    {
        if (CloseReason is not null || !Commands.TryFind(new CommandId(Main, Sub), out var command))
        {
            return null;
        }
        try
        {
            return command.Parser.ParseFrom(Body);
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }
}
