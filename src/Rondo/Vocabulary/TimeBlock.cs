using Rondo.Core;

namespace Rondo.Vocabulary;

/// <summary>
/// View bus: stop game time under <see cref="Id"/> (<see cref="Stop"/> true) or release that stop. Time runs again
/// once no party holds a stop. The game flow keeps the list of stops.
/// </summary>
public sealed class EventRequestTimeBlock : EventBase
{
    public EventRequestTimeBlock(string id, bool stop)
    {
        Id = id;
        Stop = stop;
    }

    public string Id { get; }

    public bool Stop { get; }
}
