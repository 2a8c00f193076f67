/*
 * Checks the SDK's event dispatcher: the order listeners run in, how a dispatch is stopped, how
 * values are returned, and what happens when a listener throws. Each test creates a GameHost,
 * takes the shared dispatcher and registers listeners that write their names to a list, so that
 * list shows who ran and in what order. Some tests also look into eventTable to see which
 * registrations remain.
 */
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.sdkhost;

public class QXSDKEventDispatcherTests
{
    /// <summary>
    /// Each call makes a new callback object, so two results never count as duplicates; to test
    /// that case the same object must be passed twice. The name is logged before the extra action
    /// runs, so a listener that stops the dispatch is still recorded.
    /// </summary>
    private static QXEventCallBack Rec(List<string> log, string name, Action<QXEvent>? also = null) =>
        new(e =>
        {
            log.Add(name);
            also?.Invoke(e);
        });

    [Fact]
    public void higher_priority_first_then_registration_order_and_bad_or_duplicate_registrations_are_refused()
    {
        using var game = new GameHost();
        QXLog.isOpen = true;
        var d = QXSDKEventDispatcher.getInstance();
        var ran = new List<string>();
        var a = Rec(ran, "a1");

        Assert.True(d.addEventListener("e", 1, a));
        Assert.True(d.addEventListener("e", 1, Rec(ran, "b1")));
        Assert.True(d.addEventListener("e", 2, Rec(ran, "c2")));
        Assert.False(d.addEventListener("e", 0, Rec(ran, "zero")));
        // The refusal goes by the callback, even with another priority: a keeps priority 1 and its
        // place after c2, instead of moving to the front with 5.
        Assert.False(d.addEventListener("e", 5, a));

        Assert.True(d.dispatchEvent("e", null));
        Assert.Equal(["c2", "a1", "b1"], ran);
        Assert.True(game.Log.Contains(LogLevel.Warning, "QXSDK/QXSDKEventDispatcher: 事件优先级必须为大于0的整数,e优先级0不符合规范,事件将无法注册。"));
        Assert.True(game.Log.Contains(LogLevel.Warning, "QXSDK/QXSDKEventDispatcher: 相同事件e，不重复注册"));
    }

    [Fact]
    public void once_listeners_run_once_and_a_name_left_empty_disappears()
    {
        using var game = new GameHost();
        var d = QXSDKEventDispatcher.getInstance();
        var ran = new List<string>();
        d.addOnceEventListener("once", 1, Rec(ran, "o"));
        d.addOnceEventListener("mixed", 1, Rec(ran, "m-once"));
        d.addEventListener("mixed", 1, Rec(ran, "m-keep"));

        d.dispatchEvent("once", null);
        d.dispatchEvent("mixed", null);
        // The only listener was removed after its single run, so nobody is left and the dispatch
        // reports false.
        Assert.False(d.dispatchEvent("once", null));
        d.dispatchEvent("mixed", null);

        Assert.Equal(["o", "m-once", "m-keep", "m-keep"], ran);
        Assert.False(d.hasEvent("once"));
        Assert.Single(d.eventTable["mixed"]);
    }

    [Fact]
    public void the_stop_flag_ends_the_walk_but_keeps_the_later_listeners_and_a_listener_added_behind_runs_now()
    {
        using var game = new GameHost();
        var d = QXSDKEventDispatcher.getInstance();
        var ran = new List<string>();
        // The listener captures this variable, so clearing it later lets the next dispatch reach
        // the second listener without registering again.
        var stop = true;
        d.addEventListener("e", 2, Rec(ran, "first", e =>
        {
            if (stop)
            {
                e.stopDispatch();
            }
        }));
        d.addEventListener("e", 1, Rec(ran, "second"));

        d.dispatchEvent("e", null);
        stop = false;
        // The second listener is added while the event is being dispatched. It lands behind the
        // running one, so the same walk still reaches it and late-2 is recorded.
        d.addEventListener("late", 1, Rec(ran, "late-1", _ => d.addEventListener("late", 1, Rec(ran, "late-2"))));
        d.dispatchEvent("e", null);
        d.dispatchEvent("late", null);

        Assert.Equal(["first", "first", "second", "late-1", "late-2"], ran);
        Assert.Equal(2, d.eventTable["e"].Count);
    }

    [Fact]
    public void dispatchWithReturn_gives_none_without_listeners_and_the_first_value_that_stops()
    {
        using var game = new GameHost();
        var d = QXSDKEventDispatcher.getInstance();

        Assert.Null(d.dispatchWithReturn("nobody", 1));
        // Asking about an unknown event must not leave an empty entry behind in the table.
        Assert.False(d.eventTable.ContainsKey("nobody"));

        // A null value does not end the walk, and neither does "kept", because of its flag. The
        // last listener returns 41 + 1, which replaces the kept value, so the caller gets 42.
        d.addEventListener("ask", 3, new QXEventCallBack(e => e.setReturnValue(null)));
        d.addEventListener("ask", 2, new QXEventCallBack(e => e.setReturnValue("kept", bDonotStop: true)));
        d.addEventListener("ask", 1, new QXEventCallBack(e => e.setReturnValue((int)e.param! + 1)));
        Assert.Equal(42, d.dispatchWithReturn("ask", 41));
    }

    [Fact]
    public void a_throwing_listener_is_logged_and_the_rest_still_run()
    {
        using var game = new GameHost();
        QXLog.isOpen = true;
        var d = QXSDKEventDispatcher.getInstance();
        var ran = new List<string>();
        d.addEventListener("e", 2, new QXEventCallBack(_ => throw new InvalidOperationException("bad handler")));
        d.addEventListener("e", 1, Rec(ran, "after"));

        // The exception stays inside the dispatcher: the call still returns true, and the
        // lower-priority listener gets its turn.
        Assert.True(d.dispatchEvent("e", null));

        Assert.Equal(["after"], ran);
        Assert.True(game.Log.Contains(LogLevel.Error, "bad handler"));
    }
}
