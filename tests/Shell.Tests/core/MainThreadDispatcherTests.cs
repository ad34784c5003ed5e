/*
 * Checks that calls posted to the dispatcher wait until OnUpdate and then run in posting order on
 * the thread that calls it. New returns the same instance every time, so the queue is shared
 * between tests and most of them begin with Fresh, which empties it. The tests post closures that
 * append to local lists and then compare those lists after one or more drains.
 */
using System.Collections.Concurrent;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class MainThreadDispatcherTests
{
    private static MainThreadDispatcher Fresh()
    {
        // New hands back the shared instance, so the drain below is what makes it fresh. It runs
        // leftover calls instead of dropping them.
        var d = MainThreadDispatcher.New();
        d.OnUpdate(); // whatever an earlier test left
        return d;
    }

    [Fact]
    public void New_answers_one_dispatcher()
    {
        Assert.Same(MainThreadDispatcher.New(), MainThreadDispatcher.New());
        Assert.Same(MainThreadDispatcher.New(), MainThreadDispatcher.instance);
    }

    [Fact]
    public void Posts_from_several_threads_run_in_posting_order_on_the_draining_thread()
    {
        var d = Fresh();
        var ran = new List<(int Thread, int Seq)>();
        var posted = new ConcurrentQueue<(int Thread, int Seq)>();
        int drainThread = Environment.CurrentManagedThreadId;
        var threadIds = new ConcurrentBag<int>();
        var gate = new object();

        var workers = Enumerable.Range(0, 6).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                // Posting and recording under one lock fixes the posting order the drain must follow.
                lock (gate)
                {
                    // The recorded thread id is that of the thread running the call, not the one
                    // posting it. The plain list can take the results because only the draining
                    // thread appends to it.
                    d.Post((int a, int b) => { threadIds.Add(Environment.CurrentManagedThreadId); ran.Add((a, b)); }, t, i);
                    posted.Enqueue((t, i));
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Joining all six workers means that the 1,800 posts (6 * 300) are queued before the drain
        // begins.
        workers.ForEach(w => w.Join());

        // Still empty after all posts, so Post must queue a call and not run it at once.
        Assert.Empty(ran);
        d.OnUpdate();

        Assert.Equal(posted.ToArray(), ran);
        Assert.All(threadIds, id => Assert.Equal(drainThread, id));
    }

    [Fact]
    public void A_call_that_posts_runs_in_the_next_drain()
    {
        var d = Fresh();
        var ran = new List<string>();
        d.Post(() =>
        {
            ran.Add("first");
            // Posted while a drain is under way, so it has to wait for the next one. Otherwise a
            // call that reposts itself would keep OnUpdate from ever returning.
            d.Post(() => ran.Add("second"));
        });
        d.OnUpdate();
        Assert.Equal(new[] { "first" }, ran);
        d.OnUpdate();
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    [Fact]
    public void A_throwing_call_is_logged_and_the_rest_of_the_batch_runs()
    {
        var d = Fresh();
        var ran = new List<int>();
        d.Post(() => ran.Add(1));
        d.Post(() => throw new InvalidOperationException("posted call failed"));
        d.Post(() => ran.Add(3));
        using var log = new LogCapture();

        // The exception must not leave OnUpdate. It is logged, and the third call still runs.
        d.OnUpdate();

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Contains(log.Errors, e => e.Contains("posted call failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_arity_passes_its_arguments()
    {
        var d = Fresh();
        var seen = new List<string>();
        d.Post(() => seen.Add("0"));
        d.Post(a => seen.Add($"{a}"), 1);
        d.Post((a, b) => seen.Add($"{a}{b}"), 1, "2");
        d.Post((a, b, c) => seen.Add($"{a}{b}{c}"), 1, 2, 3.5);
        d.Post((a, b, c, e) => seen.Add($"{a}{b}{c}{e}"), 'a', 'b', 'c', 'd');
        d.Post((a, b, c, e, f) => seen.Add($"{a}{b}{c}{e}{f}"), 1, 2, 3, 4, 5);
        // A ready-made holder carries its own arguments and goes through the same queue as the
        // delegates, so "xy" comes last.
        d.Post(new ActionHolder2<string, string>((a, b) => seen.Add(a + b), "x", "y"));
        d.OnUpdate();
        Assert.Equal(new[] { "0", "1", "12", "123.5", "abcd", "12345", "xy" }, seen);
    }

    [Fact]
    public void An_empty_drain_does_nothing()
    {
        var d = Fresh();
        d.OnUpdate();
        int calls = 0;
        d.Post(() => calls++);
        d.OnUpdate();
        // The second drain finds the queue empty; a count of 2 would mean that calls stay queued
        // after they have run.
        d.OnUpdate();
        Assert.Equal(1, calls);
    }
}
