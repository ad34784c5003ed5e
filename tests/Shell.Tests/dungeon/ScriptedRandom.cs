using System.Globalization;
using System.Text;
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

/// <summary>
/// Dungeon random sources that either record every draw of seeded generators or replay a recorded script,
/// failing at the first draw whose source or range differs from the script. A script is a text of tokens:
/// "min,max=value" for a global integer draw and "~value" for an own generator's uniform draw (round-trip form).
/// </summary>
internal sealed class ScriptedRandom : IGlobalRandom
{
    private readonly IGlobalRandom? _recorded;
    private readonly Random? _recordedOwn;
    private readonly Queue<string>? _script;
    private readonly StringBuilder _log = new();

    private ScriptedRandom(IGlobalRandom? recorded, Random? recordedOwn, Queue<string>? script)
    {
        _recorded = recorded;
        _recordedOwn = recordedOwn;
        _script = script;
    }

    /// <summary>Sources that record the draws of seeded generators (one own generator shared by every user).</summary>
    public static (DungeonRandom Sources, ScriptedRandom Recorder) Recording(int seed)
    {
        var r = new ScriptedRandom(new SystemGlobalRandom(seed), new Random(seed), null);
        return (r.Sources(), r);
    }

    /// <summary>Sources that replay the script.</summary>
    public static (DungeonRandom Sources, ScriptedRandom Player) Replaying(string script)
    {
        var r = new ScriptedRandom(null, null, new Queue<string>(script.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)));
        return (r.Sources(), r);
    }

    /// <summary>The draws made so far, in the script's form, twelve to a line.</summary>
    public string Log => _log.ToString().TrimEnd();

    /// <summary>Draws of the script not yet made.</summary>
    public int Left => _script?.Count ?? 0;

    private DungeonRandom Sources() => new(this, () => new OwnGenerator(this));

    public int Range(int minInclusive, int maxExclusive)
    {
        string range = string.Create(CultureInfo.InvariantCulture, $"{minInclusive},{maxExclusive}=");
        int value = _recorded is not null ? _recorded.Range(minInclusive, maxExclusive) : int.Parse(Next(range)[range.Length..], CultureInfo.InvariantCulture);
        Append(range + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public float Value => throw new InvalidOperationException("The dungeon code draws no global float.");

    private double NextOwn()
    {
        double value = _recordedOwn is not null ? _recordedOwn.NextDouble() : double.Parse(Next("~")[1..], CultureInfo.InvariantCulture);
        Append("~" + value.ToString("R", CultureInfo.InvariantCulture));
        return value;
    }

    private string Next(string expectedStart)
    {
        if (_script!.Count == 0) throw new InvalidOperationException($"A draw {expectedStart}… after the end of the script.");
        string token = _script.Dequeue();
        if (!token.StartsWith(expectedStart, StringComparison.Ordinal))
            throw new InvalidOperationException($"Draw {DrawCount + 1} is {expectedStart}… but the script has {token}.");
        return token;
    }

    private int DrawCount { get; set; }

    private void Append(string token)
    {
        _log.Append(token).Append(++DrawCount % 12 == 0 ? '\n' : ' ');
    }

    private sealed class OwnGenerator(ScriptedRandom owner) : Random
    {
        public override double NextDouble() => owner.NextOwn();

        protected override double Sample() => owner.NextOwn();

        public override int Next() => throw new InvalidOperationException("The dungeon code draws own floats only.");

        public override int Next(int maxValue) => throw new InvalidOperationException("The dungeon code draws own floats only.");

        public override int Next(int minValue, int maxValue) => throw new InvalidOperationException("The dungeon code draws own floats only.");
    }
}
