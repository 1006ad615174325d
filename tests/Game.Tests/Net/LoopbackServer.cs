using System.Net;
using System.Net.Sockets;

namespace NitroLane.Tests.Net;

/// <summary>A real TCP server on the loopback address that speaks the frame format, one client at a time.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly TcpListener m_Listener;
    TcpClient m_Peer;
    NetworkStream m_Stream;

    public LoopbackServer(int port = 0)
    {
        m_Listener = new TcpListener(IPAddress.Loopback, port);
        m_Listener.Start();
    }

    public int Port => ((IPEndPoint)m_Listener.LocalEndpoint).Port;

    /// <summary>A port where nothing listens (the server's, stopped).</summary>
    public static int DeadPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Waits for the client to connect (dropping an earlier one).</summary>
    public void Accept(int timeoutMs = 5000)
    {
        var t = m_Listener.AcceptTcpClientAsync();
        Assert.True(t.Wait(timeoutMs), $"no client connected within {timeoutMs} ms");
        m_Peer?.Dispose();
        m_Peer = t.Result;
        m_Peer.NoDelay = true;
        m_Stream = m_Peer.GetStream();
    }

    public bool Pending => m_Listener.Pending();

    public void Send(byte[] bytes)
    {
        m_Stream.Write(bytes);
        m_Stream.Flush();
    }

    /// <summary>The next whole frame from the client, or null when none came in time.</summary>
    public byte[] ReadFrame(int timeoutMs = 5000)
    {
        m_Peer.ReceiveTimeout = timeoutMs;
        var head = new byte[2];
        try
        {
            if (!ReadExactly(head)) return null;
            int length = head[0] | head[1] << 8;
            var frame = new byte[2 + length];
            head.CopyTo(frame, 0);
            Assert.True(ReadExactly(frame.AsSpan(2)), "the client closed inside a frame");
            return frame;
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut or SocketError.WouldBlock })
        {
            return null;
        }
    }

    bool ReadExactly(Span<byte> into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = m_Stream.Read(into[got..]);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    /// <summary>The next frame opened: its code, content and flag. Fails when none comes.</summary>
    public (ushort Code, byte[] Content, bool Compressed) ReadMessage(int timeoutMs = 5000)
    {
        var f = ReadFrame(timeoutMs);
        Assert.True(f != null, $"the client sent no frame within {timeoutMs} ms");
        return WireFormat.Open(f);
    }

    /// <summary>Closes the connection to the client; the listener stays open for a reconnect.</summary>
    public void DropClient()
    {
        m_Peer?.Client.Shutdown(SocketShutdown.Both);
        m_Peer?.Dispose();
        m_Peer = null;
        m_Stream = null;
    }

    public void Dispose()
    {
        m_Peer?.Dispose();
        m_Listener.Stop();
    }
}
