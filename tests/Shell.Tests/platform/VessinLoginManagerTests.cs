/*
 * Checks how the login manager carries sign-in requests from scripts to a simulated Java class and
 * carries the answers back. Start brings up the Lua host with a chosen sign-in answer; a test then
 * calls the manager and reads the OnNativeResult calls recorded on the Lua side, the calls
 * recorded on the Java side, and the warnings kept by the fixture. The remaining tests cover the
 * two Apple picture caches and the Base64 PNG decoder, which is fed small PNG files built byte by
 * byte at the end of the class.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Engine;
using JavaSide;
using JavaSide.AppSdk;
using Shell.LuaHost;
using Shell.Platform;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

public sealed class VessinLoginManagerTests : IDisposable
{
    private readonly ScriptArchiveFixture _f = new(BridgeLua.Modules());

    /// <summary>
    /// The Java classes are installed statically, so they would carry over into the next test if
    /// they were not removed here.
    /// </summary>
    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _f.Dispose();
    }

    /// <summary>
    /// Tuple elements are evaluated left to right, so the host has started by the time Instance is
    /// read.
    /// </summary>
    private (PyxLuaManager Host, VessinLoginManager Login) Start(SdkAnswer answer = SdkAnswer.Success) =>
        (BridgeLua.Start(_f, new AppSdkSettings { SignIn = answer }), VessinLoginManager.Instance!);

    /// <summary>
    /// An empty javaCall means the recorded call list must be empty, so "Google", the empty text
    /// and null have to be turned down before the Java side is asked.
    /// </summary>
    [Theory]
    [InlineData("google", true, "isSupported(google)")]
    [InlineData("weixin", true, "isSupported(weixin)")]
    [InlineData("Google", false, "")]
    [InlineData("facebook", false, "")]
    [InlineData("", false, "")]
    [InlineData(null, false, "")]
    public void Only_the_two_kinds_reach_Java_and_the_comparison_is_exact(string? ops, bool supported, string javaCall)
    {
        var (_, login) = Start();

        Assert.Equal(supported, login.IsSupported(ops!));
        Assert.Equal(javaCall, string.Join(" ", VessinAndroidLogin.Record.Calls));
    }

    /// <summary>
    /// The fourth row holds quotes and a backslash that would end the ops string early and add a
    /// second "ok":1 if pasted in raw. Escaped, the text parses back to exactly what the caller
    /// passed, which the last assertion checks. Null is reported as an empty ops.
    /// </summary>
    [Theory]
    [InlineData("facebook", """{"ops":"facebook","ok":0,"err":"unsupported"}""")]
    [InlineData("Google", """{"ops":"Google","ok":0,"err":"unsupported"}""")]
    [InlineData(null, """{"ops":"","ok":0,"err":"unsupported"}""")]
    [InlineData("x\",\"ok\":1,\"y\":\"\\", """{"ops":"x\",\"ok\":1,\"y\":\"\\","ok":0,"err":"unsupported"}""")]
    [InlineData("微信\n", """{"ops":"微信\n","ok":0,"err":"unsupported"}""")]
    public void Any_other_kind_is_answered_unsupported_at_once_with_the_callers_text_escaped(string? ops, string answer)
    {
        var (host, login) = Start();

        login.Authorize(ops!);

        // No frame is stepped between the request and this check, so the answer has to arrive
        // within Authorize itself.
        Assert.Equal($"OnNativeResult({answer})", PlatformLua.Calls(host));
        Assert.Empty(VessinAndroidLogin.Record.Calls);
        Assert.True(Shell.Core.ShellJson.TryParseObject(answer, out var parsed) && Shell.Core.ShellJson.TextOf(parsed["ops"]) == (ops ?? ""));
    }

    [Fact]
    public void A_Java_start_that_throws_is_warned_and_answered_with_the_start_failed_text()
    {
        var (host, login) = Start(SdkAnswer.Throw);

        Assert.False(login.IsSupported("google"));
        login.Authorize("google");

        Assert.Equal("""OnNativeResult({"ops":"google","ok":0,"err":"native_call_failed"})""", PlatformLua.Calls(host));
        Assert.Equal(
        [
            "[VessinLoginManager] android isSupported failed: java.lang.IllegalStateException: the sign-in SDK is not available (simulated)",
            "[VessinLoginManager] android authorize failed: java.lang.IllegalStateException: the sign-in SDK is not available (simulated)",
        ], _f.Warnings);
    }

    /// <summary>
    /// The classes are removed only after Start, so the manager already exists and it is the lookup
    /// of its Java class that fails. The failure has to end as false or as an answer to the script,
    /// not as an exception.
    /// </summary>
    [Fact]
    public void Without_the_Java_class_both_requests_fail_softly()
    {
        var (host, login) = Start();
        JavaSideClasses.Uninstall();

        Assert.False(login.IsSupported("weixin"));
        login.Authorize("weixin");

        Assert.Equal("""OnNativeResult({"ops":"weixin","ok":0,"err":"native_call_failed"})""", PlatformLua.Calls(host));
        Assert.All(_f.Warnings, w => Assert.Contains("java.lang.ClassNotFoundException", w, StringComparison.Ordinal));
    }

    /// <summary>
    /// The manager hands text on without parsing it, so even text that is not JSON arrives as it
    /// was. The substitute for null or empty text carries no ops field.
    /// </summary>
    [Theory]
    [InlineData(null, """{"ok":0,"err":"empty_payload"}""")]
    [InlineData("", """{"ok":0,"err":"empty_payload"}""")]
    [InlineData("""{"ops":"google","ok":1}""", """{"ops":"google","ok":1}""")]
    [InlineData("not json at all", "not json at all")]
    public void A_result_reaches_OnNativeResult_unchanged_and_an_empty_one_as_the_empty_answer(string? json, string passed)
    {
        var (host, login) = Start();

        login.OnThirdPartyLoginResult(json!);

        Assert.Equal($"OnNativeResult({passed})", PlatformLua.Calls(host));
    }

    /// <summary>
    /// Zero, negative and extreme sizes must all give null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(375, 50, 8, 20)]
    [InlineData(int.MaxValue, int.MinValue, -1, -5)]
    public void Both_Apple_pictures_are_null_with_nothing_cached_whatever_the_sizes(int w, int h, int r, int pt)
    {
        var (_, login) = Start();

        Assert.Null(login.GetAppleOfficialButtonSprite(w, h, r));
        Assert.Null(login.GetAppleLogoSprite(pt));
    }

    [Fact]
    public void A_cached_picture_is_given_only_for_the_size_it_was_made_for()
    {
        var (_, login) = Start();
        var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f));
        // (100000 × 73856093) ^ (3 × 19349663) ^ (7 × 83492791), wrapped to 32 bits.
        login.m_appleButtonSprite = sprite;
        // The first product, 7385609300000, does not fit an int; the cast keeps its low 32 bits,
        // -1734449120. Each dimension has its own factor, so swapping width and height gives
        // another key, and the call with (3, 100000, 7) below finds nothing.
        login.m_appleButtonKey = unchecked((int)(100000L * 73856093)) ^ (3 * 19349663) ^ unchecked(7 * 83492791);
        login.m_appleLogoSprite = sprite;
        login.m_appleLogoKey = 24;

        Assert.Same(sprite, login.GetAppleOfficialButtonSprite(100000, 3, 7));
        Assert.Null(login.GetAppleOfficialButtonSprite(3, 100000, 7));
        Assert.Same(sprite, login.GetAppleLogoSprite(24));
        Assert.Null(login.GetAppleLogoSprite(25));
        EngineObject.DestroyImmediate(sprite);
        // The key still matches, but a destroyed sprite must count as no sprite.
        Assert.Null(login.GetAppleLogoSprite(24));
    }

    [Fact]
    public void A_Base64_PNG_becomes_a_clamped_smooth_sprite_over_the_whole_picture_pivoted_at_its_centre()
    {
        Start();
        var sprite = VessinLoginManager.SpriteFromBase64Png(Convert.ToBase64String(Png(3, 2)))!;

        Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(TextureWrapMode.Clamp, sprite.Texture.WrapMode);
        Assert.Equal(FilterMode.Bilinear, sprite.Texture.FilterMode);
        // Row 0 of the picture is its top row; the texture keeps rows bottom to top.
        Assert.Equal(new Color32(10, 20, 30, 255), (Color32)sprite.Texture.GetPixel(0, 1));
        Assert.Empty(_f.Errors);
    }

    /// <summary>
    /// A null second value means that nothing may be logged. The 16385 and 70000 rows contain only
    /// a header, so the size has to be refused from the header before any pixels are decoded. The
    /// cut at 40 bytes keeps the signature (8) and the header chunk (25) and ends inside the next
    /// chunk's type, so size checks pass and only decoding can fail.
    /// </summary>
    public static TheoryData<string?, string?> RefusedPictures => new()
    {
        { null, null },
        { "", null },
        { "@@not base64@@", "[VessinLoginManager] decode apple png failed: " },
        { Convert.ToBase64String(Encoding.ASCII.GetBytes("GIF89a and more than twenty-four bytes")), "[VessinLoginManager] decode apple png failed: not a PNG image" },
        { Convert.ToBase64String([0xFF, 0xD8, 0xFF, 0xE0, .. new byte[40]]), "[VessinLoginManager] decode apple png failed: not a PNG image" },
        { Convert.ToBase64String(Png(16385, 1, headerOnly: true)), "[VessinLoginManager] decode apple png failed: the picture is 16385x1, over the texture limit of 16384" },
        { Convert.ToBase64String(Png(1, 70000, headerOnly: true)), "[VessinLoginManager] decode apple png failed: the picture is 1x70000, over the texture limit of 16384" },
        { Convert.ToBase64String(Png(4, 4)[..40]), "[VessinLoginManager] decode apple png failed: the PNG data does not decode" },
    };

    [Theory]
    [MemberData(nameof(RefusedPictures))]
    public void Text_that_is_no_PNG_or_too_large_a_picture_gives_none_with_a_logged_reason(string? base64, string? logged)
    {
        Start();

        Assert.Null(VessinLoginManager.SpriteFromBase64Png(base64));

        // Only the manager's own lines count. They are compared by their start because the text
        // after the prefix for bad Base64 is not fixed by the table.
        var lines = _f.Logged.Where(e => e.Message.StartsWith("[VessinLoginManager]", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        if (logged is null) Assert.Empty(lines);
        else Assert.StartsWith(logged, Assert.Single(lines), StringComparison.Ordinal);
    }

    /// <summary>An RGB PNG whose first pixel is (10, 20, 30) and the rest grey; only the signature and header when asked.</summary>
    private static byte[] Png(int width, int height, bool headerOnly = false)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height fill the first eight bytes; the last three stay zero, meaning standard
        // compression, standard filtering and no interlacing.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        if (headerOnly) return png.ToArray();
        using var raw = new MemoryStream();
        // The inner using block must end before raw is read, because the compressor writes its
        // last data and checksum when it is disposed.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                for (int x = 0; x < width; x++) z.Write(x == 0 && y == 0 ? [10, 20, 30] : [128, 128, 128]);
            }
        }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, CRC, with numbers big-endian. The length counts
    /// the data alone, while the CRC covers type and data. A 13-byte header therefore takes 4 + 4 +
    /// 13 + 4 = 25 bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32(typed));
        png.Write(crc);
    }
}
