/*
 * Holds the command table, the protobuf schemas, the packaged descriptor set and the protocol
 * document to one another. Commands.All is the common reference: its bodies are compared with the
 * messages in the schemas, and its rows with those parsed from docs/protocol.md. A change to one
 * of them therefore has to be carried through to the others.
 */
using System.Text.RegularExpressions;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Mahjong.Protocol;

namespace Protocol.Tests;

public partial class CommandsTests
{
    /// <summary>
    /// Listed by hand. The descriptor set test compares these names with the packaged schemas, so a
    /// schema forgotten here fails there.
    /// </summary>
    private static readonly FileDescriptor[] _schemas =
        [SystemReflection.Descriptor, LoginReflection.Descriptor, LobbyReflection.Descriptor, GameReflection.Descriptor, RoomReflection.Descriptor, RecordsReflection.Descriptor];

    [Fact]
    public void Command_numbers_are_unique_and_under_their_server_s_main_command()
    {
        Assert.Equal(Commands.All.Count, Commands.All.Select(c => c.Id).Distinct().Count());
        Assert.All(Commands.All, c => Assert.Contains(c.Id.Main, new[] { MainCommand.System, MainCommand.Login, MainCommand.Lobby, MainCommand.Game }));
        // The table itself has to be sorted by main, then sub number; the document test relies on
        // that order too.
        Assert.Equal(Commands.All.OrderBy(c => c.Id.Main).ThenBy(c => c.Id.Sub).ToList(), Commands.All);
    }

    [Fact]
    public void Every_top_level_message_is_the_body_of_exactly_one_command_and_finds_it()
    {
        // Messages that occur as parts of others and have no command of their own. A new one must
        // be added here, or the test takes it for a body without a command.
        var shared = new HashSet<string>(StringComparer.Ordinal)
        {
            "PlayerProfile", "RuleSet", "Meld", "SeatView", "ActionOption", "SeatResult", "TableSnapshot",
            "RecordSeat", "SeatTiles", "RecordedDeal", "RecordedEvent", "RoundRecord", "ListedSeat", "RoundListing",
            "RoomSeat", "RoomView", "ServerNode",
        };
        var bodies = _schemas.SelectMany(f => f.MessageTypes).Where(m => !shared.Contains(m.Name)).ToList();

        // Both sides are sorted but not made distinct, so a body used by two commands appears
        // twice and fails, as does one without a command.
        Assert.Equal(bodies.Select(m => m.FullName).Order(), Commands.All.Select(c => c.Body.FullName).Order());
        foreach (var body in bodies)
        {
            // An empty instance is enough to go from message to command to number and back to the
            // same descriptor.
            var message = (IMessage)Activator.CreateInstance(body.ClrType)!;
            Assert.True(Commands.TryFind(Commands.Of(message).Id, out var command));
            Assert.Same(body, command.Body);
        }
    }

    [Fact]
    public void The_login_exchange_has_its_fixed_numbers_and_fields()
    {
        Assert.Equal(new CommandId(10, 1), Commands.Of(new LoginRequest()).Id);
        Assert.Equal(new CommandId(10, 2), Commands.Of(new LoginReply()).Id);
        // Protobuf identifies fields on the wire by number, so renumbering would break peers built
        // from the earlier schema; the literals make such a change visible.
        Assert.Equal(
            ["account:1", "password:2", "device_id:3", "client_version:4"],
            LoginRequest.Descriptor.Fields.InFieldNumberOrder().Select(f => $"{f.Name}:{f.FieldNumber}"));
        Assert.Equal(
            ["result:1", "message:2", "player_id:3", "nickname:4", "token:5", "lobby_host:6", "lobby_port:7", "nodes:8"],
            LoginReply.Descriptor.Fields.InFieldNumberOrder().Select(f => $"{f.Name}:{f.FieldNumber}"));
    }

    [Fact]
    public void The_descriptor_set_holds_every_schema_of_the_package()
    {
        var set = FileDescriptorSet.Parser.ParseFrom(DescriptorSet.ReadBytes());
        // BuildFromByteStrings needs a file's dependencies to come before it, so this also fails
        // if the set is in the wrong order.
        var files = FileDescriptor.BuildFromByteStrings(set.File.Select(f => f.ToByteString()));

        Assert.Equal(_schemas.Select(s => s.Name).Order(), files.Select(f => f.Name).Order());
        Assert.All(files, f => Assert.Equal("mahjong", f.Package));
        Assert.Equal(
            _schemas.SelectMany(s => s.MessageTypes).Select(m => m.FullName).Order(),
            files.SelectMany(f => f.MessageTypes).Select(m => m.FullName).Order());
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, DescriptorSet.FileName)));
    }

    [Fact]
    public void The_protocol_document_lists_every_command_as_the_table_has_it()
    {
        var document = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "protocol.md"));
        // Each matching line becomes main, sub, direction and message name. The direction is
        // captured with the spaces around it, hence the Trim; a line starting with | 10 | 1 |
        // gives 10 and 1 as the numbers.
        var rows = CommandRow().Matches(document)
            .Select(m => (uint.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), uint.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[3].Value.Trim(), m.Groups[4].Value.Trim()))
            .ToList();

        var expected = Commands.All.Select(c => (c.Id.Main, c.Id.Sub, Arrow(c.Direction), c.Body.Name)).ToList();
        // The comparison is ordered, so the document's rows must stand in the table's order and
        // not merely be complete.
        Assert.Equal(expected, rows);
    }

    /// <summary>
    /// These texts must equal the document's direction column, arrow included.
    /// </summary>
    private static string Arrow(CommandDirection direction) => direction switch
    {
        CommandDirection.ClientToServer => "client → server",
        CommandDirection.ServerToClient => "server → client",
        _ => "both",
    };

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output until a folder holds Mahjong.slnx. Above the drive's root
        // Parent is null, which ends the loop and leads to the exception.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Mahjong.slnx")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new DirectoryNotFoundException("The repository root is not above the test output.");
    }

    // | main | sub | direction | `Message` | ...
    [GeneratedRegex(@"^\|\s*(\d+)\s*\|\s*(\d+)\s*\|([^|]+)\|\s*`(\w+)`\s*\|", RegexOptions.Multiline)]
    private static partial Regex CommandRow();
}
