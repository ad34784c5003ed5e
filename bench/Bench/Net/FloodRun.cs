using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine;
using Shell.Net;

namespace Bench.Net;

/// <summary>
/// A peer that writes valid frames as fast as the socket takes them, for a number of seconds, against the game
/// client with Lua scripts that decode every body with "protobuf.c", the frame loop paced at 60 frames a
/// second. Prints the frames a second reached, the longest frame, the messages delivered, the client's peak
/// memory and what stays held after the flood. Run by hand: bench/Bench flood [seconds].
/// </summary>
internal static class FloodRun
{
    public static void Run(int seconds)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var accepted = listener.AcceptAsync();

        using var runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        using var lua = ChatScripts.Start();
        var game = PyxGameClient.Instance!;
        game.ConnectToServer("127.0.0.1", ((IPEndPoint)listener.LocalEndPoint!).Port);
        while (!game.isConnected)
        {
            runtime.Step(0.001f);
            Thread.Sleep(1);
        }
        using var peer = accepted.Result;

        long baseline = Heap(collect: true);
        byte[] block = ChatScripts.Frames(2000, 600, seed: 5);
        long sent = 0;
        var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    peer.Send(block);
                    Interlocked.Add(ref sent, 2000);
                }
            }
            catch (SocketException)
            {
            }
        });

        var frameTime = TimeSpan.FromSeconds(1 / 60.0);
        var clock = Stopwatch.StartNew();
        long frames = 0, peakHeap = 0;
        double longestMs = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            var start = clock.Elapsed;
            runtime.Step((float)frameTime.TotalSeconds);
            frames++;
            var spent = clock.Elapsed - start;
            longestMs = Math.Max(longestMs, spent.TotalMilliseconds);
            if (frames % 30 == 0)
                peakHeap = Math.Max(peakHeap, Heap(collect: false));
            if (spent < frameTime)
                Thread.Sleep(frameTime - spent);
        }
        double elapsed = clock.Elapsed.TotalSeconds;
        long delivered = ChatScripts.Received(lua);
        stop.Cancel();
        peer.Close();
        writer.Wait();
        game.Dispose();
        for (int i = 0; i < 5; i++)
            runtime.Step(0.01f);
        long held = Heap(collect: true) - baseline;

        using var self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            flood {elapsed:F1} s: {frames / elapsed:F1} frames/s, longest frame {longestMs:F1} ms
            messages delivered {delivered} ({delivered / elapsed:F0}/s), written by the peer {Interlocked.Read(ref sent)}
            client peak working set {self.PeakWorkingSet64 / 1048576.0:F1} MiB, peak managed heap {peakHeap / 1048576.0:F1} MiB
            held after the flood {held / 1048576.0:F1} MiB (managed, over the heap before it)
            """));
    }

    private static long Heap(bool collect)
    {
        if (collect)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        return GC.GetTotalMemory(false);
    }
}
