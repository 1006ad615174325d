/*
 * Carries the asynchronous socket traffic and the work done each frame on the main thread. A
 * completed connect queues the version check and posts the first receive; each receive completion
 * feeds the link's frame reader, whose messages wait in a queue for DispatchReceived, while each
 * send completion starts the next queued frame. Failures that end a connection go through GoDown,
 * which sets the time at which Upkeep tries again. Completions carry their own Link, so a late one
 * can be told from the current connection. Where both locks are held, m_Gate is taken before
 * m_SendQueue.
 */
namespace NitroLane;

public partial class NetSocket
{
    public void OnCheckSendQueueCallBack()
    {
        Link link;
        lock (m_Gate) link = m_Link;
        if (link != null) OnCheckSendQueueCallBack(link);
    }

    /// <summary>Sends the next queued frame on this connection; each completed send starts the next.</summary>
    void OnCheckSendQueueCallBack(Link link)
    {
        byte[] frame;
        lock (m_SendQueue)
        {
            // The emptiness test and the cleared flag share the lock with SendMsg's enqueue;
            // otherwise a frame queued between them would see a send in flight and wait with
            // nothing left to start it.
            if (link.Down || m_SendQueue.Count == 0)
            {
                link.Sending = false;
                return;
            }
            frame = m_SendQueue.Dequeue();
        }
        Send(link, frame, 0);
    }

    /// <summary>
    /// Sends the bytes as given, neither framed nor queued; a caller must not use it while a queued
    /// frame is in flight, or their bytes could mix.
    /// </summary>
    public void Send(byte[] buffer)
    {
        Link link;
        lock (m_Gate) link = m_Link;
        if (link != null) Send(link, buffer, 0);
    }

    void Send(Link link, byte[] frame, int offset)
    {
        try
        {
            link.Socket.BeginSend(frame, offset, frame.Length - offset, System.Net.Sockets.SocketFlags.None, SendCallBack, new SendState(link, frame, offset));
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.NotConnected)
        {
            GoDown(link, DownErrorType.ClientDown, "套接字未连接");
        }
        catch (ObjectDisposedException)
        {
            // Closed meanwhile: the frame belonged to a connection that is gone.
        }
        catch (Exception e)
        {
            NetLog("发送信息时异常: " + e.Message, true);
            // The link stays up here; with the flag cleared, the next SendMsg starts the queue
            // again.
            lock (m_SendQueue) link.Sending = false;
        }
    }

    sealed record SendState(Link Link, byte[] Frame, int Offset);

    void SendCallBack(IAsyncResult ar)
    {
        var st = (SendState)ar.AsyncState;
        int n;
        try
        {
            n = st.Link.Socket.EndSend(ar);
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        catch (Exception e)
        {
            GoDown(st.Link, DownErrorType.ServiceDown, "发送信息时异常: " + e.Message);
            return;
        }
        // TCP may accept only part of a frame, and the rest must go out before any other. Of 1000
        // bytes with 600 sent, offset becomes 600 and the last 400 are sent next; at 1000 the next
        // queued frame starts. Sending stays set throughout.
        int offset = st.Offset + n;
        if (offset < st.Frame.Length && n > 0) Send(st.Link, st.Frame, offset);
        else OnCheckSendQueueCallBack(st.Link);
    }

    void ConnectCallBack(IAsyncResult ar)
    {
        var link = (Link)ar.AsyncState;
        Exception failure = null;
        try { link.Socket.EndConnect(ar); }
        catch (Exception e) { failure = e; }
        if (failure != null || !link.Socket.Connected)
        {
            GoDown(link, DownErrorType.ServiceDown, "Socket连接失败，服务器是不通的" + (failure != null ? ": " + failure.Message : ""));
            return;
        }
        lock (m_Gate)
        {
            // The link may have been closed or given up between EndConnect and this lock; its
            // socket must not then mark the client as connected.
            if (link != m_Link || link.Down)
            {
                Close(link.Socket);
                return;
            }
            link.Remote = link.Socket.RemoteEndPoint?.ToString() ?? $"{m_Host}:{m_Port}";
            m_ErrorType = DownErrorType.None;
            // This flag and m_CheckSendQueue must be set before the SendMsg below, which otherwise
            // refuses the version check.
            m_Connecting = true;
            m_Attempting = false;
            m_RetryDelay = RetryFirstDelay;
            m_LastHeat = Clock();
            m_Greeted = false;
            m_CheckSendQueue = OnCheckSendQueueCallBack;
        }
        NetLog("Socket连接成功 " + link.Remote);
        SendMsg(NetFrame.Message((ushort)ProtoCodeDef.SystemOperation_ChekVersion, NetFrame.TextContent(GameVersion.Current)));
        // The gate was free during SendMsg, so the link is compared again: a newer connection must
        // queue its own version check first.
        lock (m_Gate) if (link == m_Link) m_Greeted = true;
        ReceiveMsg(link);
    }

    public void ReceiveMsg()
    {
        Link link;
        lock (m_Gate) link = m_Link;
        if (link != null) ReceiveMsg(link);
    }

    void ReceiveMsg(Link link)
    {
        try
        {
            link.Socket.BeginReceive(link.ReceiveBuffer, 0, link.ReceiveBuffer.Length, System.Net.Sockets.SocketFlags.None, ReceiveCallBack, link);
        }
        catch (ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            GoDown(link, DownErrorType.ServiceDown, "发送信息时异常: " + e.Message);
        }
    }

    void ReceiveCallBack(IAsyncResult ar)
    {
        var link = (Link)ar.AsyncState;
        try
        {
            int n = link.Socket.EndReceive(ar);
            if (link.Down) return;
            // Zero bytes means the server closed its side in an orderly way.
            if (n <= 0)
            {
                GoDown(link, DownErrorType.ServiceDown, "服务器" + link.Remote + "断开连接");
                return;
            }
            var reader = link.ReceiveStream;
            // The reader's counters run on across reads, so the values from before show what this
            // read added: Dropped going from 3 to 5 adds 2 to the total.
            long messages = reader.Messages, dropped = reader.Dropped;
            bool kept = reader.Feed(link.ReceiveBuffer.AsSpan(0, n), Keep);
            if (reader.Dropped > dropped)
            {
                Interlocked.Add(ref m_Dropped, reader.Dropped - dropped);
                NetLog($"net: dropped {reader.Dropped - dropped} frame(s) from {link.Remote}: {reader.LastDropReason}", true);
            }
            if (!kept)
            {
                GoDown(link, DownErrorType.ServiceDown,
                    $"net: {link.Remote} sent more than the client can hold ({MaxWaitingMessages} messages or {MaxWaitingBytes} bytes waiting); disconnected");
                return;
            }
            if (reader.Messages > messages) NetLog("收到完整数据包");
            // Posted only after Feed has gone through the buffer, because the next receive
            // overwrites it.
            ReceiveMsg(link);
        }
        catch (ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            GoDown(link, DownErrorType.ServiceDown, "服务器" + link.Remote + "断开连接  原因" + e.Message);
        }
    }

    /// <summary>Queues a received message for the main thread; false when the queue is full.</summary>
    bool Keep(NetMessage m)
    {
        lock (m_ReceiveQueue)
        {
            // Reaching the byte bound exactly is allowed: with 4194304 bytes as the limit and
            // 4194000 waiting, a content of 304 bytes fits and one of 305 is refused.
            if (m_ReceiveQueue.Count >= MaxWaitingMessages || m_WaitingBytes + m.Content.Length > MaxWaitingBytes) return false;
            m_ReceiveQueue.Enqueue(m);
            m_WaitingBytes += m.Content.Length;
            return true;
        }
    }

    /// <summary>Takes the connection down once, logs why, and schedules the next attempt.</summary>
    void GoDown(Link link, DownErrorType why, string line)
    {
        double next;
        bool retry;
        lock (m_Gate)
        {
            // A replaced or already downed link only has its socket closed, so several failures of
            // one connection neither lengthen the delay twice nor disturb its successor.
            if (link != m_Link || link.Down)
            {
                link.Down = true;
                Close(link.Socket);
                return;
            }
            link.Down = true;
            m_Connecting = false;
            m_ErrorType = why;
            m_Attempting = false;
            m_CheckSendQueue = null;
            // Unsent frames are discarded, so the next connection starts with its own version
            // check.
            lock (m_SendQueue) m_SendQueue.Clear();
            next = m_RetryDelay;
            retry = m_KeepConnected && !m_Destroyed;
            m_NextAttempt = Clock() + next;
            // Doubles after this failure's delay was taken: with the default settings the waits
            // are 1, 2, 4, 8, 16, then 30 seconds, until a successful connect resets them.
            m_RetryDelay = Math.Min(m_RetryDelay * 2, RetryMaxDelay);
        }
        Close(link.Socket);
        NetLog(retry ? $"{line} ({m_Host}:{m_Port}; next try in {next:0.##} s)" : line, true);
    }

    /// <summary>Main thread, every frame: gives up a connect that takes too long, retries when due, sends the heartbeat.</summary>
    void Upkeep()
    {
        bool attempt = false, heat = false;
        Link late = null;
        lock (m_Gate)
        {
            if (m_Destroyed || !m_KeepConnected) return;
            double now = Clock();
            if (m_Attempting)
            {
                if (now - m_AttemptStarted > ConnectTimeout) late = m_Link;
            }
            else if (!m_Connecting) attempt = now >= m_NextAttempt;
            else if (m_Greeted && now - m_LastHeat >= HeatInterval)
            {
                heat = true;
                // Counts from now, not from the missed due time, so a 12 second stall gives one
                // heartbeat rather than a burst.
                m_LastHeat = now;
            }
        }
        if (late != null) GoDown(late, DownErrorType.ServiceDown, $"连接失败: no answer within {ConnectTimeout:0.##} s");
        if (attempt) OnConnect(m_Host, m_Port);
        if (heat) SendMsg(NetFrame.Message((ushort)ProtoCodeDef.SystemOperation_Heat, ReadOnlySpan<byte>.Empty));
    }

    /// <summary>Main thread: hands a few received messages to their handlers, oldest first.</summary>
    void DispatchReceived()
    {
        m_ReceiveCount = 0;
        while (m_ReceiveCount < MaxDispatchPerFrame)
        {
            NetMessage m;
            // Held only for the dequeue, so receive completions can keep queuing while a handler
            // runs.
            lock (m_ReceiveQueue)
            {
                if (m_ReceiveQueue.Count == 0) break;
                m = m_ReceiveQueue.Dequeue();
                m_WaitingBytes -= m.Content.Length;
            }
            m_ReceiveCount++;
            if (!EventDispatcher.Instance.Dispatch(m.ProtoCode, m.Content))
                NetLog($"net: received code {m.ProtoCode}, {m.Content.Length} bytes");
        }
    }

    /// <summary>
    /// Only logs the server's version; nothing here compares it with the client's.
    /// </summary>
    void OnCheckVersionRet(byte[] content)
    {
        using var s = new StreamTool(content);
        NetLog("net: server version " + Printable(s.ReadUTF8String()));
    }

    /// <summary>A text from the server as one short log line: no control characters, at most 200 characters.</summary>
    static string Printable(string text)
    {
        var b = new System.Text.StringBuilder(Math.Min(text.Length, 200));
        foreach (char c in text)
        {
            // A text of 250 characters gives its first 200 plus the ellipsis; one of exactly 200
            // gets no ellipsis.
            if (b.Length == 200) { b.Append('…'); break; }
            b.Append(char.IsControl(c) ? '?' : c);
        }
        return b.ToString();
    }
}
