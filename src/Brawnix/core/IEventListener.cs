namespace Brawnix.core;

/// <summary>A subscriber of the event bus; once it reports invalid its registrations are dropped.</summary>
public interface IEventListener
{
    bool isListenerValid();
}
