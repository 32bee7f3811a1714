using Rondo.Core;

namespace Rondo.Vocabulary;

/// <summary>Asks the current meta screen sub-stage to switch to another bottom-bar screen.</summary>
public sealed class EventRequestChangeHudScreen : EventBase
{
    public EventRequestChangeHudScreen()
    {
    }

    public EventRequestChangeHudScreen(MetaHudScreenType screenType) => ScreenType = screenType;

    public MetaHudScreenType ScreenType;
}
