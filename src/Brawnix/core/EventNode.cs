namespace Brawnix.core;

/// <summary>One subscription, linked into the list of its event.</summary>
public sealed class EventNode
{
    public bool stoped;
    public IEventListener? listener;
    public IEventHander? handler;

    internal EventNode? prev;
    internal EventNode? next;

    // False once unlinked; a walker standing on an unlinked node still follows its next link.
    internal bool linked;

    // The bus's list of the node's event.
    internal object? owner;

    public EventNode(IEventListener listener, IEventHander handler)
    {
        this.listener = listener;
        this.handler = handler;
    }
}
