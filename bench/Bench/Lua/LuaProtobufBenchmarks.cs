/*
 * Times two protobuf codecs on one message value that is built twice, as a Lua table and as a C#
 * object. Setup registers the schema, builds both forms, throws unless the bytes encoded in Lua
 * parse to an equal C# object, and then notes the Lua heap growth of each loop. The benchmark
 * methods only replay that state: the Lua closures read the globals pb, msg and bytes, the
 * generated code reads _message and _bytes. A change to a field value must therefore be made in
 * both forms, or Setup fails.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Bench.Lua.Proto;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Bench.Lua;

/// <summary>
/// "protobuf.c" encode and decode of a 20-field message (Lua table to bytes and back), 100 per invocation looped in
/// Lua, beside Google.Protobuf's generated code for the same schema (the floor). Ratio = ours / generated. "Lua heap"
/// is what one encode or decode leaves on the Lua heap, beside the managed bytes of "Allocated".
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LuaHeapConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaProtobufBenchmarks
{
    /// <summary>
    /// Goes both into the Lua source text and into OperationsPerInvoke, so the time per operation
    /// stays right only while every loop runs exactly this many times.
    /// </summary>
    private const int Loop = 100;
    private LuaHost _host = null!;
    private LuaBinding.LuaFunction _encode = null!;
    private LuaBinding.LuaFunction _decode = null!;
    private BenchMessage _message = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new LuaHost();
        // The schema reaches Lua as a serialized descriptor set holding the one file of the
        // generated class, so both codecs work from the same definition.
        var set = new FileDescriptorSet();
        set.File.Add(FileDescriptorProto.Parser.ParseFrom(BenchMessageReflection.Descriptor.SerializedData));
        _host.Server.SetGlobal("SCHEMA", set.ToByteArray());
        _host.Server.DoString("""
            pb = require 'protobuf.c'
            assert(pb.register(SCHEMA))
            msg = { id = 42, account = 9000000001, level = 17, gold = 123456789012, delta = -40, offset = -70000000000,
              online = true, name = 'Wanderer', token = '\1\2\3\4\5\6\7\8', x = 12.5, y = -3.25, mood = 'GLAD',
              main = { id = 1, name = 'blade' }, scores = { 10, 20, 30, 40, 50 }, tags = { 'a', 'bb', 'ccc' },
              parts = { { id = 2, name = 'shield' }, { id = 3, name = 'helm' } }, stamp = 1700000000,
              serial = -5, guild = 'North', rank = 3 }
            bytes = assert(pb.encode('bench.BenchMessage', msg))
            """);
        // Returning the length hands one number to the host, so no copy of the encoded bytes is
        // timed with the loop.
        _encode = _host.Function($"return function() local b for i = 1, {Loop} do b = pb.encode('bench.BenchMessage', msg) end return #b end");
        _decode = _host.Function($"return function() local t for i = 1, {Loop} do t = pb.decode('bench.BenchMessage', bytes) end return t.rank end");

        _message = new BenchMessage
        {
            Id = 42, Account = 9000000001, Level = 17, Gold = 123456789012, Delta = -40, Offset = -70000000000, Online = true,
            Name = "Wanderer", Token = ByteString.CopyFrom(1, 2, 3, 4, 5, 6, 7, 8), X = 12.5, Y = -3.25f, Mood = Mood.Glad,
            Main = new Part { Id = 1, Name = "blade" }, Stamp = 1700000000, Serial = -5, Guild = "North", Rank = 3,
        };
        _message.Scores.Add([10, 20, 30, 40, 50]);
        _message.Tags.Add(["a", "bb", "ccc"]);
        _message.Parts.Add(new Part { Id = 2, Name = "shield" });
        _message.Parts.Add(new Part { Id = 3, Name = "helm" });
        _bytes = _message.ToByteArray();
        // Both codecs must agree on the wire form before their speeds are compared.
        byte[]? ours = null;
        _host.Server.SetGlobal("sink", new Action<byte[]>(b => ours = b));
        _host.Server.DoString("sink(bytes)");
        // Compares parsed messages, not raw bytes, so the two encoders may order fields
        // differently. A null means the sink never received the bytes.
        if (ours is null || !BenchMessage.Parser.ParseFrom(ours).Equals(_message))
            throw new InvalidOperationException("protobuf.c and the generated code disagree on the message");
        // Runs the loop once more and divides the growth by 100. The method name is the key under
        // which the column later finds the figure.
        LuaHeapColumn.Measure(_host.Server, nameof(Ours_Encode), Loop, () => _encode.Call());
        LuaHeapColumn.Measure(_host.Server, nameof(Ours_Decode), Loop, () => _decode.Call());
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("ProtobufEncode")]
    public object? Ours_Encode() => _encode.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop), BenchmarkCategory("ProtobufEncode")]
    public int Generated_Encode()
    {
        int n = 0;
        for (int i = 0; i < Loop; i++) n = _message.ToByteArray().Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("ProtobufDecode")]
    public object? Ours_Decode() => _decode.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop), BenchmarkCategory("ProtobufDecode")]
    public int Generated_Decode()
    {
        int n = 0;
        // Reads Rank, as the Lua loop does, so both sides return 3 and the parsed result is used.
        for (int i = 0; i < Loop; i++) n = BenchMessage.Parser.ParseFrom(_bytes).Rank;
        return n;
    }
}
