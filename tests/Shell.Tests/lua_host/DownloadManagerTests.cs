/*
 * Drives the scripts' request queue through Lua chunks run in a real LuaServer, with downloads
 * served by the asset host fixture. The constructor defines Lua helpers that append to the global
 * list events. A test pushes requests, calls Excute, steps frames until an expected event appears,
 * and compares the list as a whole, so both order and absence are checked. Game time moves by
 * fixed frames, independent of the real time a download takes. The queue is the static
 * DownloadManager.instance, so Dispose has to clear it between tests.
 */
using System.Diagnostics;
using Engine;
using LuaBinding;
using Shell.LuaHost;
using Shell.Tests.Core;

namespace Shell.Tests.LuaHost;

/// <summary>The scripts' request queue, driven from Lua through the real VM against the asset host.</summary>
public sealed class DownloadManagerTests : IClassFixture<AssetHostFixture>, IDisposable
{
    /// <summary>
    /// Four frames make exactly one second of game time, which the frame counts below rely on.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly AssetHostFixture _host;
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LuaServer _server = new();
    private readonly LogCapture _log = new();

    public DownloadManagerTests(AssetHostFixture host)
    {
        _host = host;
        _server.StartBinding(null, null);
        // Success notes 'name:text' through the request's own callback, while 'error' and 'finish'
        // come from the queue's callbacks. listen() is a function of its own because a batch can
        // end with those callbacks dropped.
        Lua("""
            events = {}
            function note(text) events[#events + 1] = text end
            dm = DownloadManager.instance
            function listen()
              dm.OnError = function(e) note('error') end
              dm.OnFinish = function() note('finish') end
            end
            function push(url, name)
              dm:Push(DownloadManager.Request(url, function(www) note(name .. ':' .. www.Text) end))
            end
            listen()
            """);
    }

    /// <summary>
    /// The manager outlives the test and holds Lua functions as callbacks, so it is disposed first,
    /// while the VM that owns them still exists.
    /// </summary>
    public void Dispose()
    {
        DownloadManager.instance.Dispose();
        _log.Dispose();
        _server.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Gives the chunk's first result, or null when it returns nothing.
    /// </summary>
    private object? Lua(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    private string Url(params string[] faults) => _host.Host.Url(AssetHostFixture.TextPath, faults);

    private List<string> Events()
    {
        var table = (LuaTable)Lua("return events")!;
        return table.ToArray().Select(e => (string)e!).ToList();
    }

    /// <summary>Runs frames of game time until the condition holds; the real-time bound only stops a hung test.</summary>
    private void StepUntil(Func<bool> condition)
    {
        var real = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(60), "gave up waiting; events: " + string.Join(", ", Events()));
            // A frame adds 0.25 s of game time but about 1 ms of real time, so thirty game seconds
            // pass in 120 frames. The sleep gives the transfer real time to make progress.
            _rt.Step(Frame);
            Thread.Sleep(1);
        }
    }

    private void StepUntilEvent(string text) => StepUntil(() => Events().Contains(text));

    /// <summary>
    /// The failed request reaches OnError and not its own callback, and the queue goes on. 'late'
    /// is pushed from inside the third callback, while the batch still runs, so 'finish' must wait
    /// for it.
    /// </summary>
    [Fact]
    public void Requests_run_in_turn_each_to_its_own_callback_errors_to_the_queue_and_late_pushes_join_the_batch()
    {
        Lua($"""
            push('{Url()}', 'first')
            dm:Push(DownloadManager.Request('{Url("status=404")}', function() note('404 callback') end))
            dm:Push(DownloadManager.Request('{Url()}', function(www)
              note('third:' .. www.Text)
              push('{Url()}', 'late')
            end))
            dm:Excute()
            """);
        StepUntilEvent("finish");
        string text = AssetHostFixture.Text;
        Assert.Equal(["first:" + text, "error", "third:" + text, "late:" + text, "finish"], Events());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Excute_during_a_batch_only_logs_and_an_empty_queue_starts_nothing()
    {
        Lua("dm:Excute()");
        Assert.Contains(_log.Entries, e => e.Level == Engine.LogLevel.Warning && e.Message == "no requests");
        // One second of game time, enough to show that an empty queue does not report 'finish'
        // either.
        _rt.Steps(4, Frame);
        Assert.Empty(Events());

        // The second Excute comes while 'one' is in flight. It must not start the request again,
        // so 'one' appears a single time in the events.
        Lua($"push('{Url()}', 'one'); dm:Excute(); dm:Excute()");
        Assert.Contains(_log.Entries, e => e.Message == "aleady downloading...");
        StepUntilEvent("finish");
        Assert.Equal(["one:" + AssetHostFixture.Text, "finish"], Events());
    }

    [Fact]
    public void A_stalled_request_ends_the_batch_after_thirty_seconds_of_game_time_and_drops_the_rest()
    {
        float start = Time.CurrentTime;
        Lua($"push('{Url("stall-after=5")}', 'stalled'); push('{Url()}', 'waiting'); dm:Excute()");
        StepUntilEvent("error");
        Assert.True(Time.CurrentTime - start > DownloadManager.TIME_OUT, $"cut after {Time.CurrentTime - start} s");
        // A request was still waiting: no finish, and the waiting one never runs.
        _rt.Steps(20, Frame);
        // Five more game seconds bring neither 'finish' nor 'waiting'.
        Assert.Equal(["error"], Events());

        // The callbacks went with the batch: a new one without them reports only to its request.
        Lua($"push('{Url()}', 'later'); dm:Excute()");
        StepUntilEvent("later:" + AssetHostFixture.Text);
        _rt.Steps(4, Frame);
        Assert.Equal(["error", "later:" + AssetHostFixture.Text], Events());
    }

    /// <summary>
    /// 200 frames of 0.25 s would be 50 s at normal speed, well past the limit, but with a time
    /// scale of 0 none of it counts. Once time runs again the request is cut. Nothing was waiting
    /// behind it, so 'finish' follows 'error' here.
    /// </summary>
    [Fact]
    public void The_watchdog_counts_game_time_so_a_paused_game_never_cuts_a_request()
    {
        Lua($"push('{Url("stall-after=5")}', 'stalled'); dm:Excute()");
        Time.TimeScale = 0;
        try
        {
            for (int i = 0; i < 200; i++)
                _rt.Step(Frame);
            Assert.Empty(Events());
        }
        finally
        {
            // The time scale is static and would otherwise stay at 0 for later tests, and the wait
            // below would never reach the limit.
            Time.TimeScale = 1;
        }
        StepUntilEvent("finish");
        Assert.Equal(["error", "finish"], Events());
    }

    [Fact]
    public void Progress_that_keeps_changing_is_never_cut_however_long()
    {
        var watchdog = new DownloadManager.TimeOut();
        watchdog.Reset();
        for (int second = 1; second <= 300; second++)
        {
            _rt.Steps(4, Frame);
            // Passing beforProgress back means no change since the last check. A new value comes
            // at seconds 29, 58 and so on up to 290, so no quiet stretch before the end is longer
            // than 29 s.
            bool cut = watchdog.CheckTimeout(second % 29 == 0 ? second / 300f : watchdog.beforProgress);
            Assert.False(cut, $"cut at {second} s");
        }
        // The last change was at second 290, so these 31 seconds make 41 without progress.
        _rt.Steps(4 * 31, Frame);
        Assert.True(watchdog.CheckTimeout(watchdog.beforProgress));
    }

    /// <summary>
    /// The value stays at 1 after the batch has finished and returns to 0 when the manager is
    /// disposed.
    /// </summary>
    [Fact]
    public void CurrentProgress_reports_the_last_request_until_Dispose()
    {
        Assert.Equal(0.0, Lua("return dm.CurrentProgress"));
        Lua($"push('{Url()}', 'one'); dm:Excute()");
        StepUntilEvent("finish");
        Assert.Equal(1.0, Lua("return dm.CurrentProgress"));
        Lua("dm:Dispose()");
        Assert.Equal(0.0, Lua("return dm.CurrentProgress"));
    }

    /// <summary>
    /// The method follows the request's fields at the time MakeWebRequest is called: a form or raw
    /// bytes give POST. The last case clears bytes after construction and gets GET, although its
    /// headers are still set.
    /// </summary>
    [Theory]
    [InlineData("DownloadManager.Request('u', cb)", "GET")]
    [InlineData("DownloadManager.Request('u', cb, Engine.WebForm())", "POST")]
    [InlineData("DownloadManager.Request('u', cb, 'raw')", "POST")]
    [InlineData("DownloadManager.Request('u', cb, 'raw', { ['X-A'] = '1' })", "POST")]
    [InlineData("(function() local r = DownloadManager.Request('u', cb, 'raw', { ['X-A'] = '1' }); r.bytes = nil; return r end)()", "GET")]
    public void Requests_make_the_web_request_their_fields_ask_for(string make, string method)
    {
        Assert.Equal(method, Lua($"local cb = function() end; local r = {make}; r.url = 'http://127.0.0.1:1/x'; return r:MakeWebRequest().Method"));
    }

    // A request made wrong names the script's line, also when it is made in tail position or straight from pcall.
    [Theory]
    [InlineData("local ok, e = pcall(DownloadManager.Request, nil)\nreturn e", "chunk:1:")]
    [InlineData("local function make()\n  return DownloadManager.Request(nil)\nend\nlocal ok, e = pcall(make)\nreturn e", "chunk:4:")]
    [InlineData("local ok, e = pcall(function()\n  local r = DownloadManager.Request(nil)\nend)\nreturn e", "chunk:2:")]
    [InlineData("local ok, e = pcall(function()\n  dm:Push(nil)\nend)\nreturn e", "chunk:2:")]
    public void A_request_made_wrong_names_the_calling_line(string chunk, string place)
    {
        var message = (string)Lua(chunk)!;
        Assert.StartsWith(place, message);
        Assert.Contains("DownloadManager", message);
    }
}
