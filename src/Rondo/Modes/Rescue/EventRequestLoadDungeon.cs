using Rondo.Core;

namespace Rondo.Modes;

/// <summary>The rescue stage card's play button: asks the rescue-level service to start that stage.</summary>
public sealed class EventRequestLoadDungeon : EventBase
{
    public EventRequestLoadDungeon()
    {
    }

    public EventRequestLoadDungeon(DungeonStageViewOrigin? origin) => Origin = origin;

    public DungeonStageViewOrigin? Origin;
}
