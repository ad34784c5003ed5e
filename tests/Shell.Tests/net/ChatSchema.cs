/*
 * Builds a protobuf descriptor set in memory and returns it serialized, so a caller gets schema
 * bytes without a .proto file or a protoc run; the field goes into the message, the message into
 * the file and the file into the set.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Shell.Tests.Net;

/// <summary>A one-message schema ("demo.Chat" with a text field) as protoc would write it.</summary>
internal static class ChatSchema
{
    public static byte[] Bytes()
    {
        var file = new FileDescriptorProto { Name = "chat.proto", Package = "demo", Syntax = "proto3" };
        var chat = new DescriptorProto { Name = "Chat" };
        chat.Field.Add(new FieldDescriptorProto
        {
            Name = "text",
            Number = 1,
            Type = FieldDescriptorProto.Types.Type.String,
            Label = FieldDescriptorProto.Types.Label.Optional,
            JsonName = "text",
        });
        file.MessageType.Add(chat);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }
}
