using Rondo.Engine;

namespace Rondo.Meta;

/// <summary>The tabs of the hero screen.</summary>
public enum HeroScreenTabType
{
    Upgrade = 0,
    Gear = 1,
}

/// <summary>A tab of the hero screen: it shows one hero, given by the screen.</summary>
public abstract class BaseHeroScreenTab : Component
{
    public abstract HeroScreenTabType TabType { get; }

    public MetaHeroViewOrigin? Origin { get; private set; }

    /// <summary>Shows <paramref name="hero"/>, first letting go of a different hero shown before.</summary>
    public virtual void SetOrigin(MetaHeroViewOrigin hero)
    {
        if (Origin != null && !ReferenceEquals(Origin, hero))
        {
            ClearOrigin();
        }

        Origin = hero;
    }

    public virtual void ClearOrigin() => Origin = null;

    public virtual void OnTabShow()
    {
    }
}

/// <summary>The upgrade tab: its content lives on the screen itself (the stats' increases and the upgrade controls).</summary>
public sealed class UpgradeHeroScreenTab : BaseHeroScreenTab
{
    public override HeroScreenTabType TabType => HeroScreenTabType.Upgrade;
}
