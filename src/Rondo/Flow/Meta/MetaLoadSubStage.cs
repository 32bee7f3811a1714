using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The first meta sub-stage of every visit: builds the campaign's level entries (once per run), works out the
/// current level and the locks, reacts to how the last level ended (the rescue screen, a redirect, the next
/// level's unlock animation, the completed-level event), resets the time scale, and on the next update hands over
/// to the campaign screen or to the redirect's screen.
/// </summary>
public sealed class MetaLoadSubStage : AbstractStageBase
{
    private ProgressService? _progressService;
    private ContentUnlockService? _contentUnlockService;
    private Routine? _finish;

    public MetaLoadSubStage() => NextStage = MetaSubStageName.MetaScreenCampaign;

    public override object StageId => MetaSubStageName.MetaLoad;

    public override object NextStage { get; set; }

    /// <summary>
    /// The current campaign level for the completed ids: one past the largest completed id; the smallest setup id
    /// when nothing is completed; the largest completed id when no setup has the id after it (all done).
    /// 0 when there are no setups and nothing is completed.
    /// </summary>
    public static int ComputeCurrentLevel(IReadOnlyCollection<int> completedLevels, IReadOnlyList<LevelSetupEconomy> setups)
    {
        ArgumentNullException.ThrowIfNull(completedLevels);
        ArgumentNullException.ThrowIfNull(setups);
        if (completedLevels.Count == 0)
        {
            // The first level is the smallest id, which is 1 in a well-formed campaign.
            return setups.Count == 0 ? 0 : setups.Min(s => s.LevelId);
        }

        int largest = completedLevels.Max();
        int current = largest + 1;
        return setups.Any(s => s.LevelId == current) ? current : largest;
    }

    /// <summary>Fills the campaign entries from the level setups, in their order, when they are not built yet.</summary>
    public static void BuildLevelEntries(List<MetaLevelViewOrigin> origins, LevelsEconomy levels, HeroesEconomy heroes, Persistence.Settings.IconsSettings? icons)
    {
        ArgumentNullException.ThrowIfNull(origins);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(heroes);
        if (origins.Count > 0)
        {
            return;
        }

        foreach (var setup in levels.LevelSetups)
        {
            var row = levels.GetLevelEconomy(setup.LevelType, setup.LevelTypeId);
            if (row == null)
            {
                Log.Warning($"Campaign level {setup.LevelId} has no level row ({setup.LevelType} {setup.LevelTypeId}).");
            }

            var iconPair = icons?.GetLevelTypeIcon(setup.LevelType);
            var hero = heroes.Heroes.Find(h => h.UnlockLevel == setup.LevelId);
            origins.Add(new MetaLevelViewOrigin
            {
                LevelId = setup.LevelId,
                LevelType = setup.LevelType,
                LevelTypeId = setup.LevelTypeId,
                LevelName = row?.LevelName,
                IsCampaignLevel = true,
                IsLocked = true,
                HasWeaponUnlock = hero != null,
                NewWeaponType = hero?.WeaponType ?? WeaponType.Sword,
                Icon = iconPair?.Icon,
                IconLight = iconPair?.IconLight,
            });
        }
    }

    /// <summary>Sets the current level, <see cref="ViewVars.NextLevelToPlay"/> and every entry's lock: completed and current open, the rest locked.</summary>
    public static void ApplyCurrentLevel(ViewVars viewVars, IReadOnlyCollection<int> completedLevels, IReadOnlyList<LevelSetupEconomy> setups)
    {
        ArgumentNullException.ThrowIfNull(viewVars);
        int current = ComputeCurrentLevel(completedLevels, setups);
        viewVars.NextLevelToPlay = viewVars.LevelOrigins.Find(o => o.LevelId == current);
        foreach (var entry in viewVars.LevelOrigins)
        {
            entry.IsLocked = !completedLevels.Contains(entry.LevelId) && entry.LevelId != current;
        }
    }

    public override void Show()
    {
        _progressService = ServiceLocator.Get<ProgressService>();
        _contentUnlockService = ServiceLocator.Get<ContentUnlockService>();
        var viewVars = Get.ViewVars;
        var levels = Get.LevelsEconomy;
        BuildLevelEntries(viewVars.LevelOrigins, levels, Get.HeroesEconomy, Get.Settings.IconsSettings);
        var completed = (IReadOnlyCollection<int>?)_progressService?.ProgressData.CompletedLevels ?? Array.Empty<int>();
        ApplyCurrentLevel(viewVars, completed, levels.LevelSetups);

        var args = viewVars.MetaStageArgs;

        // A level goes back to the screen it was started from: a rescue stage to the rescue screen, whether it
        // was won, lost or left. The screen sub-stage shows it, so the bar's highlight always matches it.
        NextStage = args?.Level is { IsCampaignLevel: false, LevelType: LevelType.RescueSpikes or LevelType.RescuePrison } && args.Reason != ReturnToMenuReason.None
            ? MetaSubStageName.MetaScreenDungeon
            : MetaSubStageName.MetaScreenCampaign;
        switch (args?.Reason ?? ReturnToMenuReason.None)
        {
            case ReturnToMenuReason.LevelFailed:
                if (args!.RedirectFeature != FeatureContentType.None)
                {
                    Redirect(args.RedirectFeature);
                }

                break;
            case ReturnToMenuReason.LevelCompleted:
                var level = args!.Level;
                if (level == null)
                {
                    Log.Error("Returned from a completed level without the level.");
                    break;
                }

                if (level.IsCampaignLevel)
                {
                    int last = levels.LevelSetups.Count == 0 ? 0 : levels.LevelSetups.Max(s => s.LevelId);
                    viewVars.NeedPlayLevelUnlockAnimation = level.LevelId != last;
                }

                ViewEventBus.Publish(new EventLevelCompleted(level.LevelId, level.LevelType, level.IsCampaignLevel));
                break;
        }

        Time.TimeScale = 1f;
        _finish = CoroutineHelper.NextUpdate(() =>
        {
            _finish = null;
            StageFinished(this, new StageCallbackEventArgs());
        });
    }

    public override void DeInitialize()
    {
        // A finish still waiting for the next update belongs to this visit only.
        CoroutineHelper.Stop(_finish);
        _finish = null;
        base.DeInitialize();
    }

    public override void Hide()
    {
    }

    private void Redirect(FeatureContentType feature)
    {
        if (feature == FeatureContentType.Gear)
        {
            NextStage = MetaSubStageName.MetaScreenCollection;
            return;
        }

        if (_contentUnlockService == null || !_contentUnlockService.IsFeatureUnlocked(feature))
        {
            return;
        }

        switch (feature)
        {
            case FeatureContentType.Talents:
                NextStage = MetaSubStageName.MetaScreenTalents;
                break;
            case FeatureContentType.Shop:
                NextStage = MetaSubStageName.MetaScreenShop;
                break;
            default:
                Log.Error($"[MetaLoadSubStage] Redirect to feature {feature} is not implemented");
                break;
        }
    }
}
