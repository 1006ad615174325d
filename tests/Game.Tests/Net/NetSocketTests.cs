/*
 * Runs the game's socket client against a loopback server in the same process and checks
 * connecting, framing, heartbeats, size limits and reconnecting from both ends. Most tests take a
 * connected pair from Connected, then either send bytes built by WireFormat from the server or
 * move the test clock with Advance and run frames with Step. The client connects and receives on
 * background threads while handlers run inside frames, so results are awaited with Until, and Idle
 * gives unwanted ones time to show. The version check is the first message on a new connection, so
 * a test that reads later messages has to read it first. Handlers go on the shared
 * EventDispatcher, under codes that differ from test to test.
 */
using System.Text.RegularExpressions;

namespace NitroLane.Tests.Net;

/// <summary>The client against a real server on the loopback address, end to end over a socket.</summary>
public class NetSocketTests
{
    const ushort Heat = (ushort)ProtoCodeDef.SystemOperation_Heat;
    const ushort CheckVersion = (ushort)ProtoCodeDef.SystemOperation_ChekVersion;
    const ushort CheckVersionRet = (ushort)ProtoCodeDef.SystemOperation_CheckVersionRet;

    /// <summary>The version the project file sets.</summary>
    static string ProjectVersion()
    {
        // The expected text comes from the project file and not from the running game, so a client
        // that sends some other version is caught. Group 1 is the text inside the first Version
        // element.
        string csproj = File.ReadAllText(Path.Combine(Assets.RepoFiles.Root, "src", "Game", "NitroLane.csproj"));
        return Regex.Match(csproj, "<Version>([^<]+)</Version>").Groups[1].Value;
    }

    /// <summary>
    /// Gives a kit and a server with the connection up. The version check is left unread, so the
    /// first ReadMessage in a test returns it. The caller owns both objects; with using (k) using
    /// (server) the server closes before the kit destroys the client.
    /// </summary>
    static (NetKit, LoopbackServer) Connected()
    {
        var server = new LoopbackServer();
        var k = new NetKit();
        k.Net.OnConnect("127.0.0.1", server.Port);
        server.Accept();
        // Despite its name, Connecting is true once the connection is up, and it turns false when
        // the connection is lost.
        k.Until(() => k.Net.Connecting, "connected");
        return (k, server);
    }

    [Fact]
    public void OnConnecting_SendsTheVersionCheckFirst_ThenAHeartbeatEvery5SecondsOfWallTime()
    {
        // The kit's clock moves by Advance alone, so the 200 ms spent waiting in ReadFrame adds
        // nothing to the heartbeat interval.
        var (k, server) = Connected();
        using (k) using (server)
        {
            Assert.Equal(DownErrorType.None, k.Net.ErrorType);
            var (code, content, compressed) = server.ReadMessage();
            Assert.Equal(CheckVersion, code);
            Assert.False(compressed);
            Assert.Equal(ProjectVersion(), WireFormat.ReadText(content));

            k.Advance(4.9);
            k.Step(3);
            Assert.Null(server.ReadFrame(200));
            // Seconds since the connection: 4.9 quiet, 5.1 beat, 9.9 quiet, 10.1 beat, 14.9 quiet.
            // The frames run at 9.9 and 14.9 give a beat that comes too early its chance to be
            // sent.
            for (int beat = 0; beat < 2; beat++)
            {
                k.Advance(0.2);
                k.Step();
                var (c, body, _) = server.ReadMessage();
                Assert.Equal(Heat, c);
                Assert.Empty(body);
                k.Advance(4.8);
                k.Step(2);
            }
            Assert.Null(server.ReadFrame(200)); // no more than one per 5 s
        }
    }

    [Fact]
    public void ServerReplies_VersionIsLogged_AnUnhandledCodeIsLogged_AHandledOneReachesItsHandler()
    {
        var (k, server) = Connected();
        using (k) using (server)
        {
            var handled = new List<byte[]>();
            EventDispatcher.Instance.AddEventListener(1008, handled.Add);
            // The line break in the version text must come out as a question mark in the log, so
            // that text from the server cannot start a log line of its own.
            server.Send(WireFormat.FrameOf(CheckVersionRet, WireFormat.Text("srv 2.3\nforged")));
            server.Send(WireFormat.FrameOf(4242, new byte[7]));
            server.Send(WireFormat.FrameOf(1008, new byte[] { 9, 8 }));
            // The handled message was sent last and dispatch keeps the order, so once its handler
            // has run, the log lines of the two before it can be checked without more waiting.
            k.Until(() => handled.Count == 1, "the handled message");
            Assert.Equal(new byte[] { 9, 8 }, handled[0]);
            Assert.Contains("net: server version srv 2.3?forged", k.Lines);
            // The 7 bytes are the content alone, without the two bytes of the code.
            Assert.Contains("net: received code 4242, 7 bytes", k.Lines);
            Assert.Equal(0, k.Count("net: received code 1008"));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(9)]
    public void FrameSplitOverTwoReads_ArrivesOnceWhole(int cut)
    {
        var (k, server) = Connected();
        using (k) using (server)
        {
            var got = new List<byte[]>();
            EventDispatcher.Instance.AddEventListener(600, got.Add);
            // The frame has 15 bytes: 2 length, 1 flag, 2 CRC, 2 code and 8 content. A cut at 1
            // splits the length, at 2 leaves the length alone, at 4 splits the CRC, and at 9 falls
            // inside the payload.
            byte[] frame = WireFormat.FrameOf(600, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
            server.Send(frame[..cut]);
            // The pause lets the client read the first part by itself. Without it both parts could
            // arrive in one read and the split would go untested.
            k.Idle(100);
            Assert.Empty(got);
            Assert.True(k.Net.Connecting, "a short first read is not a lost connection");
            server.Send(frame[cut..]);
            k.Until(() => got.Count == 1, "the split frame");
            Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, got[0]);
        }
    }

    [Fact]
    public void FramesInOneRead_AllReachTheHandlers_InOrder_AFewPerFrame()
    {
        var (k, server) = Connected();
        using (k) using (server)
        {
            // Even numbers go to code 700 and are recorded as they are, odd ones to 701 with 1000
            // added. The list 0, 1001, 2, 1003 and so on thus shows both the order and the handler
            // that was called.
            var got = new List<int>();
            EventDispatcher.Instance.AddEventListener(700, b => got.Add(b[0]));
            EventDispatcher.Instance.AddEventListener(701, b => got.Add(1000 + b[0]));
            var burst = new MemoryStream();
            for (int i = 0; i < 20; i++) burst.Write(WireFormat.FrameOf((ushort)(700 + i % 2), new[] { (byte)i }));
            server.Send(burst.ToArray());
            // Until runs frames while the burst arrives, so some messages may be dispatched before
            // all 20 are in. The exact count per frame can be checked only when all of them wait
            // and none has been handled.
            k.Until(() => k.Net.Waiting == 20 || got.Count > 0, "the burst received");
            if (got.Count == 0)
            {
                k.Step();
                Assert.Equal(k.Net.MaxDispatchPerFrame, got.Count); // the rest wait for the next frames
            }
            k.Until(() => got.Count == 20, "every message of the burst");
            Assert.Equal(Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? i : 1000 + i), got);
        }
    }

    [Fact]
    public void Message20001BytesLong_GoesCompressedBothWays_And20000Plain()
    {
        var (k, server) = Connected();
        using (k) using (server)
        {
            server.ReadMessage(); // the version check
            var rng = new System.Random(5);
            // The limit applies to the whole message including its 2 code bytes, hence the
            // subtraction: big makes a message of 20001 bytes and plain one of exactly 20000.
            var big = new byte[20001 - 2];
            // Values from a narrow range compress well, the slow rise makes a misplaced block
            // show, and the fixed seed repeats the same data in each run.
            for (int i = 0; i < big.Length; i++) big[i] = (byte)(rng.Next(4) + i / 1000);
            var plain = big[..(20000 - 2)];

            k.Net.SendMsg(WireFormat.Message(800, big));
            k.Net.SendMsg(WireFormat.Message(801, plain));
            var (c1, b1, z1) = server.ReadMessage();
            var (c2, b2, z2) = server.ReadMessage();
            Assert.True(c1 == 800 && z1 && b1.SequenceEqual(big), "20001 bytes: compressed and whole");
            Assert.True(c2 == 801 && !z2 && b2.SequenceEqual(plain), "20000 bytes: plain and whole");

            var got = new List<byte[]>();
            EventDispatcher.Instance.AddEventListener(900, got.Add);
            byte[] frame = WireFormat.FrameOf(900, big);
            // Byte 2 is the compressed flag. Checking it here proves that the receiving half below
            // really makes the client inflate something.
            Assert.Equal(1, frame[2]);
            server.Send(frame);
            k.Until(() => got.Count == 1, "the large message");
            Assert.Equal(big, got[0]);
        }
    }

    [Fact]
    public void BadCrcFollowedByAGoodFrame_OnlyTheGoodOneIsDispatched_AndTheDropIsCounted()
    {
        var (k, server) = Connected();
        using (k) using (server)
        {
            var got = new List<byte[]>();
            EventDispatcher.Instance.AddEventListener(610, got.Add);
            // The first frame has a wrong CRC but a right length, so the client can step over it
            // and find the next frame in the same bytes. The contents 1 and 2 tell which one got
            // through.
            server.Send(WireFormat.FrameOf(610, new byte[] { 1 }, crcDelta: 3).Concat(WireFormat.FrameOf(610, new byte[] { 2 })).ToArray());
            k.Until(() => got.Count == 1, "the good frame");
            // More frames run after the good one, so a late dispatch of the bad frame would still
            // be seen.
            k.Idle(50);
            Assert.Equal(new byte[] { 2 }, Assert.Single(got));
            Assert.Equal(1, k.Net.DroppedFrames);
            Assert.Equal(1, k.Count("net: dropped 1 frame(s)"));
            Assert.True(k.Net.Connecting);
        }
    }

    [Fact]
    public void PeerThatCloses_IsLoggedOnce_AndTheClientReconnectsAfterTheDelay_SendingTheVersionAgain()
    {
        var (k, server) = Connected();
        using (k) using (server)
        {
            // Reading the first version check here means that the one read after the reconnection
            // belongs to the second connection.
            server.ReadMessage();
            server.DropClient();
            k.Until(() => !k.Net.Connecting, "the loss noticed");
            Assert.Equal(DownErrorType.ServiceDown, k.Net.ErrorType);
            // Idle spends real time but leaves the test clock alone, so the 1 s delay cannot run
            // out and any second log line or early attempt would show.
            k.Idle(100);
            Assert.Equal(1, k.Count("服务器"));
            Assert.Contains("next try in 1 s", k.Lines.Single(l => l.StartsWith("服务器", StringComparison.Ordinal)));
            Assert.False(server.Pending, "no attempt before the delay");

            // 1.05 s is just past the announced delay of 1 s, and the next frame starts the
            // attempt.
            k.Advance(1.05);
            k.Step();
            server.Accept();
            k.Until(() => k.Net.Connecting, "reconnected");
            Assert.Equal(CheckVersion, server.ReadMessage().Code);
            Assert.Equal(2, k.Count("Socket连接成功"));
        }
    }

    [Fact]
    public void WhileTheWorldIsPaused_HeartbeatsGoOn_AndMessagesAreDispatched()
    {
        var (k, server) = Connected();
        using (k) using (server)
        {
            server.ReadMessage();
            var owner = new object();
            // The pause is held by an owner object and must be released with the same one.
            // Heartbeats follow the client's wall clock, so 5.1 s is enough for one although the
            // world stands still.
            k.Kit.World.Pause.Hold(owner);
            var got = new List<byte[]>();
            EventDispatcher.Instance.AddEventListener(630, got.Add);
            k.Advance(5.1);
            k.Step();
            Assert.Equal(Heat, server.ReadMessage().Code);
            server.Send(WireFormat.FrameOf(630, new byte[] { 3 }));
            k.Until(() => got.Count == 1, "a message while paused");
            k.Kit.World.Pause.Release(owner);
        }
    }

    [Fact]
    public void AHeartbeatDueWhileTheConnectingThreadIsSlow_StillFollowsTheVersionCheck()
    {
        // Connected is not used here because the log tap has to be replaced before OnConnect
        // starts the connecting thread.
        using var server = new LoopbackServer();
        using var k = new NetKit();
        using var hold = new ManualResetEventSlim(false);
        // The connecting thread stops at its "connected" line, after the connection is marked up and before it
        // queues the version check, as a loaded machine may stop it.
        k.Net.LogTap = line =>
        {
            k.Lines.Enqueue(line);
            // The wait ends by itself after 5 s, so a test that fails before hold.Set does not
            // leave the thread blocked for good.
            if (line.StartsWith("Socket连接成功", StringComparison.Ordinal)) hold.Wait(5000);
        };
        k.Net.OnConnect("127.0.0.1", server.Port);
        server.Accept();
        k.Until(() => k.Net.Connecting, "connected");
        // More than a heartbeat interval passes while the version check is not yet queued. A
        // client that looked only at the connection being up would send the beat first.
        k.Advance(5.1);
        k.Step(3);
        hold.Set();
        Assert.Equal(CheckVersion, server.ReadMessage().Code);
        k.Advance(5.1);
        k.Step(3);
        Assert.Equal(Heat, server.ReadMessage().Code);
    }

    [Fact]
    public void PeerThatNeverAnswers_KeepsTheConnection_AndTheGameFramesRunOn()
    {
        var (k, server) = Connected();
        using (k) using (server)
        {
            // Five rounds of 5.1 s make one heartbeat due in each. The server reads nothing until
            // the end, where the version check and then exactly these five beats are expected.
            for (int i = 0; i < 5; i++)
            {
                k.Advance(5.1);
                k.Step(30);
            }
            k.Idle(100);
            Assert.True(k.Net.Connecting);
            Assert.Equal(0, k.Net.Waiting);
            // The two words mean disconnected and exception; neither may appear in a log line.
            Assert.DoesNotContain(k.Lines, l => l.Contains("断开") || l.Contains("异常"));
            // What was sent all arrived, in order, though nothing ever came back.
            Assert.Equal(CheckVersion, server.ReadMessage().Code);
            for (int i = 0; i < 5; i++) Assert.Equal(Heat, server.ReadMessage().Code);
        }
    }

    [Fact]
    public void NothingListening_RetriesWithADelayDoublingFrom1To30Seconds_OneLinePerAttempt()
    {
        int port = LoopbackServer.DeadPort();
        using var k = new NetKit();
        double start = k.Now;
        k.Net.OnConnect("127.0.0.1", port);
        k.Until(() => k.Count("Socket连接失败") == 1, "the first refusal");
        var attempts = new List<double> { 0 };
        k.Advance(0.1);
        // The clock moves in tenths, and each frame may start at most one attempt, whose outcome
        // is awaited before time goes on.
        for (int tenth = 1; tenth <= 1000; tenth++) // 100 s of wall time
        {
            int before = k.Count("Socket连接失败");
            // Taken before the frame, so that a changed value afterwards shows that an attempt was
            // made and refused even if its log line is still to come.
            double nextBefore = NextAttempt(k);
            k.Step();
            // Each refusal comes back on a background thread, which sets the next attempt's time and then logs;
            // the game clock waits for that line (a loaded machine can take far longer than a frame), so the
            // attempt is counted at the tenth it was made in.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            // Waits only while an attempt runs, or has set a new time but not yet logged. In a
            // frame that starts no attempt neither holds, and the loop ends at once.
            while (k.Count("Socket连接失败") == before && k.Net.Host != null && wait.ElapsedMilliseconds < 5000
                   && (IsAttempting(k) || NextAttempt(k) != nextBefore)) Thread.Sleep(1);
            if (k.Count("Socket连接失败") > before) attempts.Add(Math.Round(k.Now - start, 1));
            k.Advance(0.1);
        }
        // The delays 1, 2, 4, 8, 16, 30 and 30 add up to these times; the next attempt would come
        // at 121, after the loop ends. Rounding to whole seconds absorbs a tenth or two of
        // lateness.
        Assert.Equal(new[] { 0, 1, 3, 7, 15, 31, 61, 91 }, attempts.Select(a => (int)Math.Round(a)));
        var delays = k.Lines.Where(l => l.StartsWith("Socket连接失败")).Select(l => Regex.Match(l, @"next try in (\d+) s").Groups[1].Value);
        // Doubling 16 would give 32, which is held at 30. There are eight delays for eight
        // attempts, the last one announced but not waited out.
        Assert.Equal(new[] { "1", "2", "4", "8", "16", "30", "30", "30" }, delays);
        Assert.Equal(DownErrorType.ServiceDown, k.Net.ErrorType);
    }

    static double NextAttempt(NetKit k)
    {
        // The private field is found by its name as text, so renaming it in NetSocket still
        // compiles but makes this fail at run time. The cast unboxes, so the field must stay a
        // double.
        var f = typeof(NetSocket).GetField("m_NextAttempt", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return (double)f.GetValue(k.Net)!;
    }

    static bool IsAttempting(NetKit k)
    {
        // Bound to the field's name and to its bool type in the same way as NextAttempt.
        var f = typeof(NetSocket).GetField("m_Attempting", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return (bool)f.GetValue(k.Net)!;
    }

    [Fact]
    public void NoNetwork_IsClientDown_AndSendingWhileDownDropsTheMessageWithoutAnAttempt()
    {
        using var server = new LoopbackServer();
        using var k = new NetKit();
        // Replaced before OnConnect, so the network already counts as missing at the first
        // attempt.
        k.Net.NetworkReachable = () => false;
        k.Net.OnConnect("127.0.0.1", server.Port);
        Assert.Equal(DownErrorType.ClientDown, k.Net.ErrorType);
        Assert.Equal(1, k.Count("网络是不通的"));

        k.Net.SendMsg(WireFormat.Message(Heat, Array.Empty<byte>()));
        Assert.Equal(1, k.Count("上次连接套接字失败,需重新连接"));
        // The test clock stands still here, so the retry delay is not over, and a connection now
        // could come only from the send.
        k.Idle(100);
        Assert.False(server.Pending, "a send while down does not reconnect at once");
        Assert.False(k.Net.Connecting);

        k.Net.NetworkReachable = () => true;
        k.Advance(1.05);
        k.Step();
        server.Accept();
        k.Until(() => k.Net.Connecting, "connected once the network is back");
    }

    [Fact]
    public void ServerSendingMoreThanTheClientHolds_IsDisconnected_WhatWasHeldStillArrives()
    {
        using var server = new LoopbackServer();
        using var k = new NetKit();
        // The limit is lowered so that 400 small frames go well over it.
        k.Net.MaxWaitingMessages = 50;
        k.Net.OnConnect("127.0.0.1", server.Port);
        server.Accept();
        var flood = new MemoryStream();
        for (int i = 0; i < 400; i++) flood.Write(WireFormat.FrameOf(620, new byte[] { (byte)i }));
        // No frame runs while the flood arrives: nothing is taken off the queue.
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!k.Net.Connecting && wait.ElapsedMilliseconds < 5000) Thread.Sleep(1);
        server.Send(flood.ToArray());
        while (k.Count("net: 127.0.0.1") == 0 && wait.ElapsedMilliseconds < 5000) Thread.Sleep(1);
        Assert.Equal(1, k.Count("net: 127.0.0.1"));
        Assert.Contains("sent more than the client can hold", k.Lines.First(l => l.StartsWith("net: 127.0.0.1")));
        Assert.False(k.Net.Connecting);

        // Registering this late loses nothing, since handlers run inside frames and none has run
        // since the flood was sent.
        var got = new List<int>();
        EventDispatcher.Instance.AddEventListener(620, b => got.Add(b[0]));
        // These 20 frames must empty a queue of 50, which needs MaxDispatchPerFrame to be at least
        // 3.
        k.Step(20);
        Assert.Equal(Enumerable.Range(0, 50), got);
    }

    [SkippableFact]
    public void ConnectThatNeverCompletes_IsGivenUpAfterTheTimeOut()
    {
        // A listener whose accept queue is full: the system drops further connection requests unanswered.
        using var listener = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        listener.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        // Asks for the shortest accept queue. The connections below are not accepted, so they fill
        // it.
        listener.Listen(0);
        int port = ((System.Net.IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = new List<System.Net.Sockets.Socket>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                fillers.Add(s);
                s.ConnectAsync(System.Net.IPAddress.Loopback, port);
            }
            Thread.Sleep(200);
            using var k = new NetKit();
            k.Net.OnConnect("127.0.0.1", port);
            k.Idle(300);
            // Systems differ in how they treat a full queue. If this one connected or refused the
            // client, there is no unanswered request to time out, and the test is skipped.
            Skip.If(k.Net.Connecting || k.Count("Socket连接失败") > 0, "this system answered a connection request to a full accept queue");
            k.Advance(k.Net.ConnectTimeout + 0.1);
            k.Step();
            // The text contains the timeout in seconds, so a change to the default ConnectTimeout
            // has to be made here too.
            Assert.Equal(1, k.Count("连接失败: no answer within 10 s"));
            Assert.Equal(DownErrorType.ServiceDown, k.Net.ErrorType);
        }
        finally
        {
            foreach (var s in fillers) s.Dispose();
        }
    }
}
