using Rondo.Core;

namespace Rondo.Persistence;

/// <summary>View bus, once per run: saves are kept in memory because the scramble key cannot reach the disk.</summary>
public sealed class EventProgressCannotBeSaved : EventBase
{
}
