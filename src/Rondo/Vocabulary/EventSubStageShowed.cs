using Rondo.Core;

namespace Rondo.Vocabulary;

/// <summary>A sub-stage of a level has been shown (view bus).</summary>
public sealed class EventSubStageShowed(SubStageName subStageName) : EventBase
{
    public SubStageName SubStageName { get; } = subStageName;
}

/// <summary>The campaign screen, the main meta screen, has been shown (every time).</summary>
public sealed class EventMetaMainSubStageShowed : EventBase
{
}
