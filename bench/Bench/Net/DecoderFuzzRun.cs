using System.Diagnostics;
using System.Globalization;
using PbProc;
using PbProc.Tests;

namespace Bench.Net;

/// <summary>
/// Random and damaged frames through the decoder, by hand: bench/Bench fuzz [count]. An exception ends the run
/// with the frame that raised it; otherwise prints how many frames were refused and accepted.
/// </summary>
internal static class DecoderFuzzRun
{
    public static int Run(int count)
    {
        var random = new Random(1);
        var codec = new FrameCodec();
        var buffer = new byte[FrameLayout.MaxFrameLength];
        long accepted = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            int length = RandomFrames.Fill(random, buffer);
            try
            {
                if (codec.Decode(buffer.AsSpan(0, length), out _, out _) is not null)
                    accepted++;
            }
            catch (Exception e)
            {
                Console.WriteLine($"frame {i} threw {e.GetType().Name}: {Convert.ToHexString(buffer, 0, length)}");
                return 1;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} frames in {clock.Elapsed.TotalSeconds:F1} s: no exception, {count - accepted} refused, {accepted} accepted"));
        return 0;
    }
}
