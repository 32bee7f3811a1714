namespace Rondo.Core;

/// <summary>
/// Base of every event. Events are plain records whose names begin with Event; requests (a player's intent
/// sent to whoever owns it) begin with EventRequest. They carry their data in public members set by the publisher.
/// </summary>
public abstract class EventBase
{
}
