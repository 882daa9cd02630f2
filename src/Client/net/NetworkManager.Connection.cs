using System.Globalization;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Mirel;

namespace Frame.Game.Lobby;

public sealed partial class NetworkManager
{
    /// <summary>A connection slot of the manager: a socket with a handler registry and a closed-by-the-scripts flag.</summary>
    public sealed class Connection(int id, IPacketBuilder builder, SocketEnvironment environment)
        : NetSocket(id, builder, environment)
    {
        /// <summary>Handlers by main command; called only through <see cref="HandlePacket"/>.</summary>
        public MutilMap<uint, Action<Packet>> Handlers { get; } = new();

        /// <summary>True from <see cref="Close"/> until the next <see cref="StartConnect"/>: the connection's events are dropped.</summary>
        public bool Quiting { get; private set; }

        public override bool StartConnect(string host, uint port)
        {
            var started = base.StartConnect(host, port);
            Quiting = false;
            return started;
        }

        /// <summary>Calls the handlers registered for the packet's main command, in registration order.</summary>
        public override void HandlePacket(Packet packet)
        {
            ArgumentNullException.ThrowIfNull(packet);
            Log.Info("Handle :" + packet);
            // A copy, so that a handler may register or unregister handlers during the call.
            foreach (var handler in Handlers[packet.MainCmd].ToArray())
            {
                handler(packet);
                Log.Info(packet.MainCmd.ToString(CultureInfo.InvariantCulture));
            }
        }

        public override void Close()
        {
            Quiting = true;
            base.Close();
        }
    }
}
