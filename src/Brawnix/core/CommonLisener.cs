namespace Brawnix.core;

/// <summary>The bus's shared listener for registrations that never end.</summary>
public sealed class CommonLisener : IEventListener
{
    public bool isListenerValid() => true;
}
