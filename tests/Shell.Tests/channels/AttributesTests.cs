/*
 * Checks the key-value store Attributes, whose keys may be text or numbers, and the defaults of
 * ErrorImpl. Values convert on reading, so what was put as a number can be read as text and the
 * reverse.
 */
using dolksdk;

namespace Shell.Tests.Channels;

public sealed class AttributesTests
{
    [Fact]
    public void Values_are_replaced_converted_and_cleared_per_key_kind()
    {
        var a = new Attributes();
        a.Put("n", "1");
        a.Put("n", 42);
        a.Put(7, "seven");
        a.Put("t", "12");

        Assert.Equal(("42", 42, "seven", 12), (a.GetString("n"), a.GetInt("n"), a.GetString(7), a.GetInt("t")));
        Assert.Equal(("", 0, "", 0), (a.GetString("absent"), a.GetInt("absent"), a.GetString(8), a.GetInt(8)));
        // A missing key gives 0, but a present value that is not a number, here "seven", throws.
        Assert.Throws<FormatException>(() => a.GetInt(7));

        a.Clear(7);
        // Clearing a key that is not there does nothing, and "n" survives.
        a.Clear("7");
        Assert.Equal(("", "42"), (a.GetString(7), a.GetString("n")));
        a.Clear();
        Assert.Equal("", a.GetString("n"));
    }

    [Fact]
    public void Errors_give_empty_texts_for_what_is_not_given()
    {
        Assert.Equal((3, "", ""), (new ErrorImpl(3).ErrorCode, new ErrorImpl(3).Message, new ErrorImpl(3).Detail));
        var e = new ErrorImpl(4, "m", "d");
        Assert.Equal((4, "m", "d"), (e.ErrorCode, e.Message, e.Detail));
        Assert.Equal("", new ErrorImpl(5, "m").Detail);
    }
}
