using Rondo.Core;

namespace Rondo.Persistence;

/// <summary>Service bus: the loaded (and fixed-up) progress; every service takes its part of it here.</summary>
public sealed class EventProgressLoaded : EventBase
{
    public ProgressData Progress = null!;
}
