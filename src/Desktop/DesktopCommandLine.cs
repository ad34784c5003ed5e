/*
 * Builds the run's settings from the argument list in a single pass. Parse matches each flag and
 * replaces the settings record with a changed copy, so a flag given twice keeps its last value.
 * Value takes the argument after a flag and moves the shared index past it; the other helpers
 * check and convert that text. An unknown flag, a missing value or a bad one ends in a
 * FormatException, whose message the entry code prints with the usage text.
 */
using System.Globalization;

namespace Desktop;

/// <summary>Reads the program's flags into <see cref="DesktopSettings"/>.</summary>
public static class DesktopCommandLine
{
    public const string Usage =
        "usage: Shell.Desktop [--frames N] [--screenshot FILE] [--headless] [--content DIR] [--game-server HOST:PORT] [--safe-area-inset N] [--scenario NAME]";

    /// <summary>Parses the flags; throws <see cref="FormatException"/> with the reason for a bad command line.</summary>
    public static DesktopSettings Parse(IReadOnlyList<string> args)
    {
        var settings = new DesktopSettings();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--frames":
                    settings = settings with { Frames = ParseFrames(Value(args, ref i, flag)) };
                    break;
                case "--screenshot":
                    settings = settings with { ScreenshotPath = Value(args, ref i, flag) };
                    break;
                case "--headless":
                    settings = settings with { Headless = true };
                    break;
                case "--content":
                    settings = settings with { ContentPath = Value(args, ref i, flag) };
                    break;
                case "--game-server":
                    (string host, int port) = ParseEndpoint(Value(args, ref i, flag));
                    settings = settings with { GameServerHost = host, GameServerPort = port };
                    break;
                case "--safe-area-inset":
                    settings = settings with { SafeAreaInset = ParseInset(Value(args, ref i, flag)) };
                    break;
                case "--scenario":
                    settings = settings with { Scenario = ParseScenario(Value(args, ref i, flag)) };
                    break;
                default:
                    throw new FormatException($"Unknown argument \"{flag}\".");
            }
        }
        return settings;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string flag)
    {
        // An empty argument counts as missing, so the parsers below never receive empty text. With
        // "--frames 60" at index 0 this returns "60" and leaves i at 1; the loop's own increment
        // then lands on the next flag.
        if (i + 1 >= args.Count || string.IsNullOrEmpty(args[i + 1]))
            throw new FormatException($"{flag} needs a value.");
        return args[++i];
    }

    private static int ParseInset(string text)
    {
        // NumberStyles.None accepts digits alone, so a sign or a space fails here and only the
        // upper bound needs a test.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int inset) || inset > 10_000)
            throw new FormatException($"--safe-area-inset needs a whole number of pixels from 0 to 10000, not \"{text}\".");
        return inset;
    }

    private static string ParseScenario(string text)
    {
        // Only ASCII letters and digits pass, and a name over 32 characters is refused with the
        // same message.
        if (text.Length > 32 || !text.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
            throw new FormatException($"--scenario needs a stage name of lower-case letters, digits and '_', not \"{text}\".");
        return text;
    }

    private static int ParseFrames(string text)
    {
        // Zero is refused, and a number too large for an int fails the parse.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
            throw new FormatException($"--frames needs a positive whole number, not \"{text}\".");
        return frames;
    }

    private static (string Host, int Port) ParseEndpoint(string text)
    {
        // The last colon splits the text, so "[::1]:7000" gives host "[::1]" and port 7000. An
        // index of -1 (no colon) or 0 (no host) is rejected before the port is read.
        int colon = text.LastIndexOf(':');
        if (colon <= 0
            || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535)
            throw new FormatException($"--game-server needs HOST:PORT with a port from 1 to 65535, not \"{text}\".");
        return (text[..colon], port);
    }
}
