using Google.Protobuf;
using LuaBinding;
using PbProc;
using Shell.Tests.Net;

namespace Bench.Net;

/// <summary>
/// The scripts' side of the message benchmarks: a Lua `OnGetServerMessage` that decodes each "demo.Chat" body
/// with "protobuf.c" and counts it, and the frames of such messages.
/// </summary>
internal static class ChatScripts
{
    /// <summary>A bound VM whose scripts count decoded messages in the global "received".</summary>
    public static LuaServer Start()
    {
        var lua = new LuaServer();
        lua.StartBinding(null, null);
        lua.SetGlobal("SCHEMA", ChatSchema.Bytes());
        lua.DoString("""
            pb = require 'protobuf.c'
            assert(pb.register(SCHEMA))
            received = 0
            PyxGameClient.Instance.OnGetServerMessage = function(bytes, id)
              if pb.decode('demo.Chat', bytes) then received = received + 1 end
            end
            """);
        return lua;
    }

    public static long Received(LuaServer lua) => (long)lua.GetGlobal("received")!;

    /// <summary>Frames of <paramref name="count"/> chats with texts of 0 to <paramref name="longestText"/> letters.</summary>
    public static byte[] Frames(int count, int longestText, int seed)
    {
        var codec = new FrameCodec();
        var random = new Random(seed);
        var stream = new MemoryStream();
        for (int i = 0; i < count; i++)
        {
            var text = new char[random.Next(longestText + 1)];
            for (int c = 0; c < text.Length; c++)
                text[c] = (char)('a' + random.Next(26));
            var body = new MemoryStream();
            using (var output = new CodedOutputStream(body, leaveOpen: true))
            {
                if (text.Length > 0)
                {
                    output.WriteTag(1, WireFormat.WireType.LengthDelimited);
                    output.WriteString(new string(text));
                }
            }
            stream.Write(codec.Encode(body.ToArray(), (ushort)random.Next(1, 500), (ushort)(i + 1)));
        }
        return stream.ToArray();
    }
}
