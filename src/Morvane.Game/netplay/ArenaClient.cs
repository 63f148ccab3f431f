using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Morvane;

/// <summary>
/// The player's end of an arena connection, without a window: joins with a ticket, sends input,
/// decodes the snapshots into <see cref="latest"/> (acknowledging each, so the arena's next delta
/// can build on it) and reports deaths and the result. Everything happens in <see cref="Poll"/>,
/// on the caller's thread; nothing runs on a socket thread.
/// </summary>
public sealed class ArenaClient : INetEventListener, IDisposable
{
    private readonly NetManager net;
    private readonly WireWriter writer = new(64);
    private readonly SnapshotHistory history = new(ArenaProtocol.ClientHistory);
    private readonly SnapshotFrame decoding = new();
    private readonly Dictionary<byte, RosterEntry> roster = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private NetPeer? peer;
    private InputCommand input;

    /// <param name="timeoutMilliseconds">How long the arena may stay silent before the connection counts as lost.</param>
    /// <param name="manual">
    /// The network library's own threads off: <see cref="Poll"/> then also receives and sends.
    /// For tools that run hundreds of clients on a few threads; a game keeps the default.
    /// </param>
    public ArenaClient(int timeoutMilliseconds = ArenaProtocol.TimeoutMilliseconds, bool manual = false)
    {
        this.manual = manual;
        net = new NetManager(this)
        {
            DisconnectTimeout = timeoutMilliseconds,
            EnableStatistics = true,
            AutoRecycle = true,
        };
        if (!net.Start(IPAddress.Any, IPAddress.IPv6Any, 0, manual))
            throw new SocketException((int)SocketError.AddressNotAvailable);
    }

    private readonly bool manual;
    private long lastUpdate;

    public ArenaClientState state { get; private set; }

    /// <summary>Why the arena refused the join, in the text a client shows.</summary>
    public string? refusal { get; private set; }

    public JoinTicketCheck refusalCheck { get; private set; }

    /// <summary>The client's snake in the arena; 255 until welcomed.</summary>
    public byte ownId { get; private set; } = 255;

    /// <summary>The newest decoded snapshot, or null before the first.</summary>
    public SnapshotFrame? latest { get; private set; }

    public ArenaSummary summary { get; } = new();

    public IReadOnlyDictionary<byte, RosterEntry> Roster => roster;

    public DeathNotice? lastDeath { get; private set; }

    public MatchResultNotice? result { get; private set; }

    public Action<DeathNotice>? died;
    public Action<MatchResultNotice>? finished;

    /// <summary>Each decoded snapshot with the client's clock in seconds when it arrived.</summary>
    public Action<SnapshotFrame, double>? snapshotArrived;

    public int snapshotsReceived { get; private set; }

    /// <summary>Snapshots that named a baseline this client no longer held, and those that did not read.</summary>
    public int snapshotsDropped { get; private set; }

    public long bytesReceived => net.Statistics.BytesReceived;

    public long bytesSent => net.Statistics.BytesSent;

    public NetStatistics statistics => net.Statistics;

    public int roundTripMilliseconds => peer?.RoundTripTime ?? 0;

    public double clockSeconds => clock.Elapsed.TotalSeconds;

    public void Connect(IPEndPoint arena, ReadOnlySpan<byte> ticket, ushort version = ArenaProtocol.Version)
    {
        var join = new WireWriter(2 + ticket.Length);
        join.UShort(version);
        join.Bytes(ticket);
        state = ArenaClientState.Connecting;
        peer = net.Connect(arena, join.Written);
    }

    /// <summary>Takes what arrived and reports it through the callbacks; call it every frame.</summary>
    public void Poll()
    {
        net.PollEvents();
        if (!manual)
            return;
        var now = clock.ElapsedTicks;
        net.ManualUpdate((float)((now - lastUpdate) * 1000.0 / Stopwatch.Frequency));
        lastUpdate = now;
    }

    /// <summary>The number of the last input sent; 0 before the first.</summary>
    public ushort lastInputSent => input.sequence;

    /// <summary>The last input sent, as the arena reads it.</summary>
    public InputCommand lastInput => input;

    /// <summary>Sends one input toward <paramref name="direction"/> (a zero direction keeps the last heading).</summary>
    public void SendInput(Vector2 direction, bool sprint)
    {
        if (state != ArenaClientState.Playing || peer == null)
            return;
        input.sequence++;
        if (direction.LengthSquared() > 1e-10f)
            input.heading = InputCommand.HeadingOf(direction);
        input.sprint = sprint;
        input.ackTick = (ushort)(latest?.tick ?? 0);
        writer.Reset();
        input.Write(writer);
        peer.Send(writer.buffer, 0, writer.length, DeliveryMethod.Sequenced);
    }

    /// <summary>Counts a press of <paramref name="kind"/>; it travels with every following input.</summary>
    public void Press(Powerup kind) => input.Press(kind);

    public void RequestRevive() => SendReliable(ArenaMessage.Revive);

    public void Decline() => SendReliable(ArenaMessage.Decline);

    public void Disconnect() => peer?.Disconnect();

    /// <summary>Sends bytes as they are: the fault tests' garbage through a real connection.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, DeliveryMethod method) => peer?.Send(data, method);

    /// <summary>Snapshots that were deltas against an acknowledged baseline (the rest were full states).</summary>
    public int deltaSnapshots { get; private set; }

    public void Dispose() => net.Stop();

    /// <summary>Stops without a word to the arena, as a lost link would: the arena only learns it from the silence.</summary>
    internal void Vanish()
    {
        net.Stop(false);
        state = ArenaClientState.Disconnected;
    }

    private void SendReliable(ArenaMessage kind)
    {
        if (peer == null || state != ArenaClientState.Playing)
            return;
        writer.Reset();
        writer.Byte((byte)kind);
        peer.Send(writer.buffer, 0, writer.length, DeliveryMethod.ReliableOrdered);
    }

    void INetEventListener.OnPeerConnected(NetPeer connected) => peer = connected;

    /// <summary>Why the connection ended, once it has (a timeout, the arena closing it, no answer at all).</summary>
    public DisconnectReason? disconnectReason { get; private set; }

    void INetEventListener.OnPeerDisconnected(NetPeer gone, DisconnectInfo info)
    {
        disconnectReason = info.Reason;
        if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData.AvailableBytes > 0)
        {
            var r = new WireReader(info.AdditionalData.GetRemainingBytesSpan());
            refusalCheck = (JoinTicketCheck)r.Byte();
            refusal = r.Text();
            state = ArenaClientState.Refused;
            return;
        }
        state = ArenaClientState.Disconnected;
    }

    void INetEventListener.OnNetworkReceive(NetPeer from, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        var r = new WireReader(packet.GetRemainingBytesSpan());
        switch ((ArenaMessage)r.Byte())
        {
            case ArenaMessage.Snapshot:
                ReadSnapshot(ref r);
                break;
            case ArenaMessage.Summary:
                summary.TryRead(ref r);
                break;
            case ArenaMessage.Welcome:
                ReadWelcome(ref r);
                break;
            case ArenaMessage.Roster:
                var entry = RosterEntry.Read(ref r);
                if (r.doneCleanly)
                    roster[entry.id] = entry;
                break;
            case ArenaMessage.Death:
                lastDeath = DeathNotice.TryRead(ref r);
                if (lastDeath != null)
                    died?.Invoke(lastDeath);
                break;
            case ArenaMessage.Result:
                result = MatchResultNotice.TryRead(ref r);
                if (result != null)
                    finished?.Invoke(result);
                break;
        }
    }

    private void ReadWelcome(ref WireReader r)
    {
        var id = r.Byte();
        int n = r.Byte();
        for (var i = 0; i < n && r.ok; i++)
        {
            var entry = RosterEntry.Read(ref r);
            roster[entry.id] = entry;
        }
        if (!r.doneCleanly)
            return;
        ownId = id;
        state = ArenaClientState.Playing;
    }

    private void ReadSnapshot(ref WireReader r)
    {
        // Unreliable sequenced delivery already dropped anything older than the newest.
        if (SnapshotCodec.Read(ref r, history, decoding) != SnapshotReadResult.Ok)
        {
            snapshotsDropped++;
            return;
        }
        if (decoding.baselineTick != 0)
            deltaSnapshots++;
        var kept = history.Next();
        kept.CopyFrom(decoding);
        latest = kept;
        snapshotsReceived++;
        snapshotArrived?.Invoke(kept, clockSeconds);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer from, int latency)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    void INetEventListener.OnMessageDelivered(NetPeer from, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer from, IPEndPoint previousAddress)
    {
    }
}
