namespace Brawnix.core;

/// <summary>The game-wide event bus; the start-up controller pumps its queued events once per frame.</summary>
public static class QXEventDispatcher
{
    public static Dispatcher dispatcher = new(true);

    static QXEventDispatcher() => GameStatics.Register(() => dispatcher = new Dispatcher(true));

    public static void RegisterEvent(string eventId, IEventListener listener, IEventHander handler) =>
        dispatcher.RegisterEvent(eventId, listener, handler);

    public static void RegisterCommonEvent(string eventId, IEventHander handler) => dispatcher.RegisterCommonEvent(eventId, handler);

    public static void RemoveEvent(IEventListener listener) => dispatcher.RemoveEvent(listener);

    public static void RemoveCommonEvent() => dispatcher.RemoveCommonEvent();

    /// <summary>Queues the event; it is delivered at the next <see cref="Update"/>.</summary>
    public static void DispatchEvent(string eventId, object? data = null) => dispatcher.DispatchEvent(eventId, data);

    /// <summary>Delivers the event to every handler before returning.</summary>
    public static void DispatchEventImm(string eventId, object? data = null) => dispatcher.DispatchEventImm(eventId, data);

    public static void Update() => dispatcher.Update();
}
