using LuaBinding.Exposure;

namespace LuaBinding.Tests.Fixtures;

/// <summary>Asks, from inside host calls that scripts make, which script called.</summary>
[LuaClass("Test.Caller")]
public static class CallerProbe
{
    public static string? Place() => LuaCaller.Place(typeof(CallerProbe));

    public static string? Traceback() => LuaCaller.Traceback(typeof(CallerProbe));

    /// <summary>Asks for another type's caller: the call under way is this class's, so there is none.</summary>
    public static string? PlaceOfAnotherType() => LuaCaller.Place(typeof(Calc));

    /// <summary>Asks from another thread, which must not touch Lua.</summary>
    public static string? PlaceFromAnotherThread()
    {
        string? place = "not asked";
        var worker = new Thread(() => place = LuaCaller.Place(typeof(CallerProbe)));
        worker.Start();
        worker.Join();
        return place;
    }
}
