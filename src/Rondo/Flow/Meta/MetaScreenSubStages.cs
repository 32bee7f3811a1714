using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>The argument of the campaign screen (and, unread, of the hero collection screen).</summary>
public sealed class CampaignScreenArgs
{
    public CampaignScreenArgs()
    {
    }

    public CampaignScreenArgs(bool needPlayLevelUnlockAnimation, Action? animationCallback)
    {
        NeedPlayLevelUnlockAnimation = needPlayLevelUnlockAnimation;
        AnimationCallback = animationCallback;
    }

    public bool NeedPlayLevelUnlockAnimation { get; set; }

    /// <summary>Run when the unlock animation has ended.</summary>
    public Action? AnimationCallback { get; set; }
}

/// <summary>
/// Base of the five bottom-bar screen sub-stages: each shows its screen and highlights its bar button; a request
/// for another screen finishes it (at once, inside the request's delivery) towards that screen's sub-stage,
/// unless the request is for its own screen or the switch is locked. Hiding hides its screen.
/// </summary>
public abstract class MetaBaseScreenSubStage : AbstractStageBase
{
    private MetaHud? _metaHud;
    private IPopup? _screen;

    public override object NextStage { get; set; } = MetaSubStageName.MetaScreenCampaign;

    public abstract MetaHudScreenType ScreenType { get; }

    /// <summary>The popup type of this sub-stage's screen.</summary>
    protected abstract PopupType ScreenPopupType { get; }

    /// <summary>The screen popup, looked up at first use and kept.</summary>
    public virtual IPopup? Screen => _screen ??= PopupManager.Instance?.GetPopupByType(ScreenPopupType);

    /// <summary>The meta bar, looked up at first use and kept.</summary>
    protected MetaHud? MetaHud => _metaHud ??= PopupManager.Instance?.GetPopupByType<MetaHud>(PopupType.MetaHud);

    /// <summary>The sub-stage id of a bar screen: its value plus one.</summary>
    public static MetaSubStageName SubStageOf(MetaHudScreenType screen)
    {
        if (screen < MetaHudScreenType.Shop || screen > MetaHudScreenType.Talents)
        {
            throw new ArgumentOutOfRangeException(nameof(screen), screen, "Unknown meta screen.");
        }

        return (MetaSubStageName)((int)screen + 1);
    }

    public virtual bool IsTransitionLocked() => false;

    public override void Show()
    {
        SubscribeOnView<EventRequestChangeHudScreen>(OnChangeHudScreen);
        MetaHud?.ActivateButton(ScreenType);
        ShowScreen();
    }

    public override void Hide() => Screen?.Hide();

    /// <summary>This sub-stage's own show steps, after the common one.</summary>
    protected abstract void ShowScreen();

    private void OnChangeHudScreen(EventRequestChangeHudScreen request)
    {
        if (request.ScreenType == ScreenType || IsTransitionLocked())
        {
            return;
        }

        var next = SubStageOf(request.ScreenType);
        FinishTo(next);
    }
}

public sealed class MetaScreenShopSubStage : MetaBaseScreenSubStage
{
    public override object StageId => MetaSubStageName.MetaScreenShop;

    public override MetaHudScreenType ScreenType => MetaHudScreenType.Shop;

    protected override PopupType ScreenPopupType => PopupType.ShopScreen;

    protected override void ShowScreen() => ViewEventBus.Publish(new EventOpenShop());
}

public sealed class MetaScreenCollectionSubStage : MetaBaseScreenSubStage
{
    private HeroesService? _heroes;
    private bool _heroesLooked;

    public override object StageId => MetaSubStageName.MetaScreenCollection;

    public override MetaHudScreenType ScreenType => MetaHudScreenType.HeroCollection;

    protected override PopupType ScreenPopupType => PopupType.HeroCollectionScreen;

    protected override void ShowScreen()
    {
        if (!_heroesLooked)
        {
            _heroesLooked = true;
            _heroes = ServiceLocator.Get<HeroesService>();
        }

        PopupManager.Instance?.ShowPopup(PopupType.HeroCollectionScreen, new CampaignScreenArgs(false, null));
        _heroes?.UpdateHeroesInCollectionScreen();
    }
}

public sealed class MetaScreenCampaignSubStage : MetaBaseScreenSubStage
{
    private bool _isTransitionLocked;
    private ContentUnlockService? _contentUnlockService;
    private PopupQueueService? _popupQueue;
    private bool _servicesLooked;

    public override object StageId => MetaSubStageName.MetaScreenCampaign;

    public override MetaHudScreenType ScreenType => MetaHudScreenType.Campaign;

    protected override PopupType ScreenPopupType => PopupType.CampaignScreen;

    public override bool IsTransitionLocked() => _isTransitionLocked;

    protected override void ShowScreen()
    {
        if (!_servicesLooked)
        {
            _servicesLooked = true;
            _contentUnlockService = ServiceLocator.Get<ContentUnlockService>();
            _popupQueue = ServiceLocator.Get<PopupQueueService>();
        }

        SubscribeOnView<EventRequestShowPopup>(OnRequestShowPopup);
        var viewVars = Get.ViewVars;
        var popups = PopupManager.Instance;
        if (viewVars.NeedPlayLevelUnlockAnimation)
        {
            viewVars.NeedPlayLevelUnlockAnimation = false;
            _isTransitionLocked = true;
            popups?.ShowPopup(PopupType.CampaignScreen, new CampaignScreenArgs(true, () => _isTransitionLocked = false));
        }
        else
        {
            _isTransitionLocked = false;
            popups?.ShowPopup(PopupType.CampaignScreen, new CampaignScreenArgs(false, null));
        }

        // The daily features ask for their popups when the screen is announced, the feature introductions only in
        // the level check after it: the queue is held meanwhile, so the introductions still open first.
        var queue = _popupQueue;
        queue?.Hold();
        try
        {
            ViewEventBus.Publish(new EventMetaMainSubStageShowed());
            _contentUnlockService?.CheckFeaturesLockedByLevel();
            if (viewVars.NewUnlockedWeaponType is { } weapon)
            {
                HeroUnlockAnnouncer.Queue(weapon);
            }
        }
        finally
        {
            queue?.ReleaseHold();
        }
    }

    private static void OnRequestShowPopup(EventRequestShowPopup request)
    {
        if (request.PopupType == PopupType.SettingsPopup)
        {
            PopupManager.Instance?.ShowPopup(PopupType.SettingsPopup);
        }
    }
}

public sealed class MetaScreenDungeonSubStage : MetaBaseScreenSubStage
{
    public override object StageId => MetaSubStageName.MetaScreenDungeon;

    public override MetaHudScreenType ScreenType => MetaHudScreenType.Dungeon;

    protected override PopupType ScreenPopupType => PopupType.DungeonScreen;

    protected override void ShowScreen() => PopupManager.Instance?.ShowPopup(PopupType.DungeonScreen, null);
}

public sealed class MetaScreenTalentsSubStage : MetaBaseScreenSubStage
{
    public override object StageId => MetaSubStageName.MetaScreenTalents;

    public override MetaHudScreenType ScreenType => MetaHudScreenType.Talents;

    protected override PopupType ScreenPopupType => PopupType.TalentsScreen;

    protected override void ShowScreen() => ViewEventBus.Publish(new EventRequestShowPopup(PopupType.TalentsScreen));
}

/// <summary>Registered with the other meta sub-stages; no request leads to it.</summary>
public sealed class MetaTransitToGameStage : AbstractStageBase
{
    public override object StageId => MetaSubStageName.MetaTransitToGame;

    public override object NextStage { get; set; } = MetaSubStageName.MetaScreenCampaign;

    public override void Show() => Log.Info("MetaTransitToGameStage. show");

    public override void Hide() => Log.Info("MetaTransitToGameStage. hide");
}
