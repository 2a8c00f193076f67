/*
 * Pins down how events are registered, raised and removed, mostly through the static
 * QXEventDispatcher and once on a Dispatcher of its own. DispatchEventImm runs the handlers before
 * it returns, while DispatchEvent only queues and Update delivers what was queued. Handlers append
 * to a list or raise a counter, so the order and number of deliveries can be compared. The tests
 * that use the static dispatcher first open a GameHost, whose log also shows whether a handler's
 * exception was reported.
 */
using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.core;

public class EventBusTests
{
    /// <summary>
    /// Validity is a plain field, so a test can let a listener die without calling RemoveEvent; the
    /// dispatcher has to notice by asking isListenerValid.
    /// </summary>
    private sealed class Listener : IEventListener
    {
        public bool valid = true;

        public bool isListenerValid() => valid;
    }

    [Fact]
    public void handlers_run_in_registration_order_and_one_added_during_delivery_runs_in_it()
    {
        using var game = new GameHost();
        var seen = new List<string>();
        var l = new Listener();
        QXEventDispatcher.RegisterEvent("E", l, d => seen.Add("a" + d));
        QXEventDispatcher.RegisterEvent("E", l, d =>
        {
            // The last handler so far adds one more: it runs in this same delivery.
            seen.Add("b" + d);
            // True only in the first delivery, after a1 and b1. When this handler runs in the
            // second, the list already holds five entries, so c is registered just once.
            if (seen.Count == 2)
            {
                QXEventDispatcher.RegisterEvent("E", l, x => seen.Add("c" + x));
            }
        });
        QXEventDispatcher.DispatchEventImm("E", 1);
        Assert.Equal(["a1", "b1", "c1"], seen);
        QXEventDispatcher.DispatchEventImm("E", 2);
        Assert.Equal(["a1", "b1", "c1", "a2", "b2", "c2"], seen);
    }

    /// <summary>
    /// Five handlers, a to e, listen to one event, and b makes the named change the first time it
    /// runs. The expected text lists the calls of two deliveries, with the bar between them.
    /// </summary>
    [Theory]
    [InlineData("dies", "a b d e | a b d e")]
    [InlineData("removed", "a b d e | a b d e")]
    [InlineData("nested", "a b a b d e d e | a b d e")]
    [InlineData("appends", "a b c d e x | a b c d e x")]
    public void changes_made_by_a_handler_during_a_delivery_take_effect_in_it(string change, string expected)
    {
        using var game = new GameHost();
        var seen = new List<string>();
        var first = true;
        var listeners = new Dictionary<string, Listener>();
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            // Each handler gets its own listener, because both validity and RemoveEvent work on
            // the listener; a shared one could not take out c alone.
            var l = listeners[name] = new Listener();
            QXEventDispatcher.RegisterEvent("E", l, _ =>
            {
                seen.Add(name);
                if (name != "b" || !first)
                {
                    return;
                }

                // Cleared before the change is made: in the nested case the inner delivery calls b
                // again, and with the flag still set b would dispatch without end.
                first = false;
                switch (change)
                {
                    case "dies":
                        // The delivery has not reached c yet when b ends it, so c must be missing
                        // from this first pass already.
                        listeners["c"].valid = false;
                        break;
                    case "removed":
                        QXEventDispatcher.RemoveEvent(listeners["c"]);
                        break;
                    case "nested":
                        // The inner delivery unlinks the dead c; the outer one goes on after b without it.
                        listeners["c"].valid = false;
                        // The outer pass has run a and b, the inner one adds a b d e, and the
                        // outer then finishes with d e, which gives a b a b d e d e.
                        QXEventDispatcher.DispatchEventImm("E");
                        break;
                    default:
                        // Joins at the tail while the delivery is still under way, so x comes
                        // after e in the first pass as well. The cleared flag keeps the second
                        // pass from adding another.
                        QXEventDispatcher.RegisterEvent("E", new Listener(), _ => seen.Add("x"));
                        break;
                }
            });
        }

        QXEventDispatcher.DispatchEventImm("E");
        seen.Add("|");
        QXEventDispatcher.DispatchEventImm("E");
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void a_throwing_handler_ends_only_that_delivery_and_is_logged()
    {
        using var game = new GameHost();
        var l = new Listener();
        var calls = 0;
        var later = 0;
        QXEventDispatcher.RegisterEvent("E", l, _ =>
        {
            // Throws on the first call only, so the second raise can show that both registrations
            // outlived the exception.
            if (++calls == 1)
            {
                throw new InvalidOperationException("boom in handler");
            }
        });
        QXEventDispatcher.RegisterEvent("E", l, _ => later++);
        QXEventDispatcher.DispatchEventImm("E", null);
        Assert.Equal(0, later);
        Assert.True(game.Log.Contains(LogLevel.Error, "boom in handler"));

        QXEventDispatcher.DispatchEventImm("E", null);
        Assert.Equal(1, later);
    }

    [Fact]
    public void a_throwing_queued_handler_does_not_stop_the_pump()
    {
        using var game = new GameHost();
        var l = new Listener();
        var got = new List<string>();
        // A is queued ahead of B, so B arrives within the single Update only if the pump carries
        // on after A's handler has thrown.
        QXEventDispatcher.RegisterEvent("A", l, _ => throw new InvalidOperationException("x"));
        QXEventDispatcher.RegisterEvent("B", l, _ => got.Add("B"));
        QXEventDispatcher.DispatchEvent("A");
        QXEventDispatcher.DispatchEvent("B");
        QXEventDispatcher.Update();
        Assert.Equal(["B"], got);
    }

    [Fact]
    public void an_event_without_a_name_does_nothing_on_both_paths()
    {
        using var game = new GameHost();
        var seen = 0;
        QXEventDispatcher.RegisterCommonEvent("E", _ => seen++);

        Assert.Null(Record.Exception(() => QXEventDispatcher.DispatchEventImm(null!, 1)));
        // Queuing and delivery are separate steps, so a missing name could cause trouble in either
        // one; the Update below is checked as well, and E must still get through afterwards.
        QXEventDispatcher.DispatchEvent(null!, 2);
        Assert.Null(Record.Exception(QXEventDispatcher.Update));
        QXEventDispatcher.DispatchEventImm("E");

        Assert.Equal(1, seen);
        Assert.False(game.Log.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void a_dead_listener_is_skipped_and_unlinked_on_the_next_raise()
    {
        using var game = new GameHost();
        var dead = new Listener();
        var alive = new Listener();
        var deadCalls = 0;
        var aliveCalls = 0;
        QXEventDispatcher.RegisterEvent("E", dead, _ => deadCalls++);
        QXEventDispatcher.RegisterEvent("E", alive, _ => aliveCalls++);
        QXEventDispatcher.DispatchEventImm("E");
        dead.valid = false;
        QXEventDispatcher.DispatchEventImm("E");
        Assert.Equal(1, deadCalls);
        Assert.Equal(2, aliveCalls);
        // Counting the nodes tells unlinking from mere skipping: the call counts above would be
        // the same if the dead listener were still in the list.
        Assert.Equal(1, QXEventDispatcher.dispatcher.nodeCount("E"));
    }

    [Fact]
    public void RemoveEvent_stops_only_the_first_of_a_double_registration()
    {
        using var game = new GameHost();
        var l = new Listener();
        var got = new List<string>();
        QXEventDispatcher.RegisterEvent("E", l, _ => got.Add("first"));
        QXEventDispatcher.RegisterEvent("E", l, _ => got.Add("second"));
        QXEventDispatcher.RegisterEvent("F", l, _ => got.Add("F"));
        // Takes a listener and no event name, so it reaches across events: it removes the one
        // registration under F, but under E just the first of two, which leaves second.
        QXEventDispatcher.RemoveEvent(l);
        QXEventDispatcher.DispatchEventImm("E");
        QXEventDispatcher.DispatchEventImm("F");
        Assert.Equal(["second"], got);
    }

    [Fact]
    public void common_registrations_survive_and_RemoveCommonEvent_stops_them()
    {
        using var game = new GameHost();
        var n = 0;
        QXEventDispatcher.RegisterCommonEvent(EventName.WAIT_LOADING_CLOSE, _ => n++);
        QXEventDispatcher.DispatchEventImm(EventName.WAIT_LOADING_CLOSE);
        // Common registrations have no listener to name, so they are removed without an argument.
        // The raise after it must leave the count at 1.
        QXEventDispatcher.RemoveCommonEvent();
        QXEventDispatcher.DispatchEventImm(EventName.WAIT_LOADING_CLOSE);
        QXEventDispatcher.DispatchEventImm("NOBODY_LISTENS");
        Assert.Equal(1, n);
    }

    [Fact]
    public void queued_events_arrive_in_order_and_one_queued_by_a_handler_waits_for_the_next_pump()
    {
        using var game = new GameHost();
        var l = new Listener();
        var got = new List<object?>();
        QXEventDispatcher.RegisterEvent("Q", l, d =>
        {
            got.Add(d);
            // Only the payload 1 queues another event, so the chain ends with 3. That one arrives
            // in the second Update, not in the pass that is delivering 1 and 2.
            if (d is 1)
            {
                QXEventDispatcher.DispatchEvent("Q", 3);
            }
        });
        QXEventDispatcher.DispatchEvent("Q", 1);
        QXEventDispatcher.DispatchEvent("Q", 2);
        Assert.Empty(got);
        QXEventDispatcher.Update();
        Assert.Equal([1, 2], got);
        QXEventDispatcher.Update();
        Assert.Equal([1, 2, 3], got);
        QXEventDispatcher.Update();
        Assert.Equal(3, got.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void both_modes_deliver_the_same(bool sync)
    {
        var d = new Dispatcher(sync);
        var l = new Listener();
        var got = new List<object?>();
        d.RegisterEvent("E", l, got.Add);
        for (var i = 0; i < 300; i++)
        {
            d.DispatchEvent("E", i);
        }

        // Raised after 300 queued events yet received first, since it does not go through the
        // queue. That makes 301 deliveries, with 299 as the last.
        d.DispatchEventImm("E", "now");
        d.Update();
        Assert.Equal(301, got.Count);
        Assert.Equal("now", got[0]);
        Assert.Equal(299, got[^1]);
    }

    [Fact]
    public void the_catalogue_holds_each_name_as_its_own_text()
    {
        var fields = typeof(EventName).GetFields();
        // The number of public fields is fixed here, so adding or removing an event name means
        // changing this count too.
        Assert.Equal(59, fields.Length);
        Assert.All(fields, f => Assert.Equal(f.Name, f.GetValue(null)));
    }
}
