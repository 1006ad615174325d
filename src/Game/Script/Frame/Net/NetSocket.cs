using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace NitroLane;

/// <summary>
/// The TCP client of the game server. Connect, send and receive complete on background threads; received
/// messages wait in a bounded queue and are dispatched on the main thread, a few per frame, in order. Once
/// given a server it keeps itself connected: the version check on connecting, a heartbeat every few seconds
/// of wall time, and after a failure a new attempt with a growing delay. Exists only when a server was asked for.
/// </summary>
public partial class NetSocket : SingletonNet<NetSocket>
{
    /// <summary>Seconds of wall time between heartbeats.</summary>
    public float HeatInterval = 5f;
    /// <summary>Delay before the first new attempt after a failure; it doubles with every failure up to the most.</summary>
    public float RetryFirstDelay = 1f;
    public float RetryMaxDelay = 30f;
    /// <summary>A connect that has not completed after this many seconds is given up.</summary>
    public float ConnectTimeout = 10f;
    /// <summary>Received messages handed to the handlers in one frame; the rest wait for the next frames.</summary>
    public int MaxDispatchPerFrame = 6;
    /// <summary>Bounds of the messages waiting for the main thread; a server that sends more is disconnected.</summary>
    public int MaxWaitingMessages = 1024;
    public int MaxWaitingBytes = 4 << 20;

    Socket m_Client;
    int m_TimeOutTime;
    volatile bool m_Connecting;
    volatile DownErrorType m_ErrorType;
    readonly Queue<byte[]> m_SendQueue = new();
    Action<Link> m_CheckSendQueue;
    const int m_CompressLen = NetFrame.CompressLen;
    readonly Queue<NetMessage> m_ReceiveQueue = new();
    int m_WaitingBytes;
    int m_ReceiveCount;

    // Connection upkeep, under m_Gate.
    readonly object m_Gate = new();
    Link m_Link;
    string m_Host;
    int m_Port;
    bool m_Attempting;
    double m_AttemptStarted;
    double m_NextAttempt;
    double m_RetryDelay = -1;
    double m_LastHeat;
    // The version check is a connection's first message: the heartbeat waits until it is queued.
    bool m_Greeted;
    bool m_Destroyed;
    bool m_KeepConnected;

    /// <summary>True while the connection is usable.</summary>
    public bool Connecting => m_Connecting;
    /// <summary>Why the connection is down.</summary>
    public DownErrorType ErrorType => m_ErrorType;
    /// <summary>Frames dropped on every connection so far (bad CRC, not inflating, no protocol code).</summary>
    public long DroppedFrames => Interlocked.Read(ref m_Dropped);
    long m_Dropped;
    /// <summary>Messages waiting for the main thread.</summary>
    public int Waiting { get { lock (m_ReceiveQueue) return m_ReceiveQueue.Count; } }
    public string Host => m_Host;
    public int Port => m_Port;

    /// <summary>Wall time in seconds; tests replace it to drive the heartbeat and the back-off.</summary>
    internal Func<double> Clock = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    /// <summary>Whether this machine has a network to reach the server by.</summary>
    internal Func<bool> NetworkReachable;
    /// <summary>Sees every line the client logs, from whichever thread (tests).</summary>
    internal Action<string> LogTap;

    /// <summary>One connection: its socket and what only its completions touch.</summary>
    sealed class Link
    {
        public readonly Socket Socket;
        public readonly byte[] ReceiveBuffer = new byte[1024];
        public readonly NetFrameReader ReceiveStream = new();
        public string Remote;
        public bool Down;
        /// <summary>A send is in flight (under the send queue's lock).</summary>
        public bool Sending;
        public Link(Socket socket) => Socket = socket;
    }

    public override void OnAwake()
    {
        base.OnAwake();
        // The server counts on the heartbeat in wall time: a paused game still keeps its connection.
        if (gameObject.GetComponent<RunWhilePaused>() == null) gameObject.AddComponent<RunWhilePaused>();
    }

    public override void OnStart()
    {
        base.OnStart();
        EventDispatcher.Instance.AddEventListener((ushort)ProtoCodeDef.SystemOperation_CheckVersionRet, OnCheckVersionRet);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        Upkeep();
        DispatchReceived();
    }

    public override void OnBeforeDestory()
    {
        base.OnBeforeDestory();
        lock (m_Gate) m_Destroyed = true;
        CloseSocket();
        EventDispatcher.Instance.RemoveEventListener((ushort)ProtoCodeDef.SystemOperation_CheckVersionRet, OnCheckVersionRet);
    }

    /// <summary>Connects to the server (and keeps reconnecting to it); nothing when connected or connecting.</summary>
    public void OnConnect(string id, int port)
    {
        Link link;
        lock (m_Gate)
        {
            if (m_Destroyed) return;
            m_Host = id;
            m_Port = port;
            m_KeepConnected = true;
            if (m_RetryDelay < 0) m_RetryDelay = RetryFirstDelay;
            if (m_Connecting || m_Attempting) return;
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.ReceiveTimeout = m_TimeOutTime;
            socket.NoDelay = true;
            m_Client = socket;
            m_Link = link = new Link(socket);
            m_Attempting = true;
            m_AttemptStarted = Clock();
        }
        try
        {
            CheckNetWork();
            link.Socket.BeginConnect(id, port, ConnectCallBack, link);
        }
        catch (NetShutDownException e)
        {
            GoDown(link, DownErrorType.ClientDown, e.Message);
        }
        catch (Exception e)
        {
            GoDown(link, DownErrorType.ServiceDown, "连接失败" + e.Message);
        }
    }

    /// <summary>Frames the message bytes (code first, then content) and queues them for sending.</summary>
    public void SendMsg(byte[] buffer)
    {
        try
        {
            if (!m_Connecting) throw new NetShutDownException("上次连接套接字失败,需重新连接");
            CheckNetWork();
            byte[] frame;
            try
            {
                frame = MakeData(buffer);
            }
            catch (ArgumentException e)
            {
                NetLog($"net: message not sent: {e.Message}", true);
                return;
            }
            Link link;
            Action<Link> check;
            lock (m_Gate)
            {
                link = m_Link;
                check = m_CheckSendQueue;
            }
            if (link == null || check == null) throw new NetShutDownException("上次连接套接字失败,需重新连接");
            bool start;
            lock (m_SendQueue)
            {
                m_SendQueue.Enqueue(frame);
                // One send at a time: two in flight could interleave their bytes on the wire.
                start = !link.Sending;
                if (start) link.Sending = true;
            }
            if (start) ThreadPool.QueueUserWorkItem(_ => check(link));
        }
        catch (NetShutDownException e)
        {
            // The message is dropped. The connection comes back on the back-off schedule, not at once:
            // a caller sending every frame would otherwise reconnect every frame.
            Link link;
            lock (m_Gate) link = m_Attempting ? null : m_Link;
            if (link == null || link.Down) NetLog(e.Message, true);
            else GoDown(link, DownErrorType.ClientDown, e.Message);
        }
    }

    /// <summary>Shuts the connection down in both directions and closes it; the client stays down.</summary>
    public void CloseSocket()
    {
        Link link;
        lock (m_Gate)
        {
            link = m_Link;
            m_Link = null;
            m_Client = null;
            m_Attempting = false;
            m_Connecting = false;
            m_KeepConnected = false;
            m_CheckSendQueue = null;
            if (link != null) link.Down = true;
            lock (m_SendQueue) m_SendQueue.Clear();
        }
        if (link != null) Close(link.Socket);
    }

    public byte[] MakeData(byte[] data) => NetFrame.MakeData(data);

    public void CheckNetWork()
    {
        var reachable = NetworkReachable ?? DefaultReachable;
        if (!reachable()) throw new NetShutDownException("网络是不通的");
    }

    bool DefaultReachable()
    {
        string host = m_Host;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip)) return true;
        return NetworkInterface.GetIsNetworkAvailable();
    }

    static void Close(Socket socket)
    {
        try { if (socket.Connected) socket.Shutdown(SocketShutdown.Both); } catch (Exception) { }
        socket.Close();
    }

    void NetLog(string line, bool error = false)
    {
        if (error) Log.Error(line);
        else Log.Info(line);
        LogTap?.Invoke(line);
    }
}
