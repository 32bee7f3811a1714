using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>A rewarded video by placement; the reward handler runs only when the video was watched.</summary>
public interface IRewardedVideoPlayer
{
    bool IsRewardedVideoAvailable { get; }

    void StartRewardedVideo(string placement, Action onReward);
}

/// <summary>
/// The ultimate skills inside a level: every cooldown starts full, runs only in fight sub-stages, and a request
/// fires a ready skill — for a free use while any are left today, else for a rewarded ad. A damage skill with no
/// enemy on the field does nothing and keeps its use. It also counts down the power-up choice's wait after a
/// strong ultimate.
/// </summary>
public sealed class UltimateSkillsManager : BaseManager
{
    public const float PowerUpShowDelayAfterUse = 1.0f;
    public const string RewardedPlacement = "ad_rewarded_ultimate_skill";

    private readonly Action<float> _onDeltaTime;
    private ProgressService? _progressService;
    private GameTimeService? _gameTimeService;
    private bool _listening;

    public UltimateSkillsManager() => _onDeltaTime = OnDeltaTime;

    /// <summary>A manager on a clock of the caller's (the battle harness runs without services).</summary>
    public UltimateSkillsManager(GameTimeService gameTime)
        : this()
    {
        _gameTimeService = gameTime ?? throw new ArgumentNullException(nameof(gameTime));
    }

    /// <summary>Where rewarded videos are shown; without one a spent skill cannot be fired.</summary>
    public IRewardedVideoPlayer? RewardedVideo { get; set; }

    /// <summary>The save's uses-left record; the running progress's when not set.</summary>
    public UltimateSkillsModel? Model { get; set; }

    public static IReadOnlyList<UltimateSkill> Skills => UltimateSkillsState.Skills;

    public override void Init()
    {
        base.Init();
        _progressService ??= ServiceLocator.Get<ProgressService>();
        _gameTimeService ??= ServiceLocator.Get<GameTimeService>();
        foreach (var skill in UltimateSkillsState.Skills)
        {
            skill.Timer.Value = skill.Cooldown;
            skill.IsReady.Value = true;
        }

        SubscribeOnView<EventRequestUseUltimateSkill>(OnRequest);
        SubscribeOnView<EventRequestShowPopup>(OnShowPopup);
        if (_gameTimeService != null && !_listening)
        {
            _gameTimeService.OnDeltaTime += _onDeltaTime;
            _listening = true;
        }
    }

    public override void Deinit()
    {
        base.Deinit();
        if (_gameTimeService != null && _listening)
        {
            _gameTimeService.OnDeltaTime -= _onDeltaTime;
            _listening = false;
        }
    }

    public void OnDeltaTime(float deltaTime)
    {
        var level = BattleLevelVars.Current;
        level.PowerUpShowDelay -= deltaTime;
        var skills = UltimateSkillsState.Skills;
        if (level.Field == null || skills.Count == 0 || !EnumUtils.IsFightSubStage(level.CurrentSubStage.Value))
        {
            return;
        }

        for (int i = 0; i < skills.Count; i++)
        {
            var skill = skills[i];
            skill.Timer.Value += deltaTime;
            skill.IsReady.Value = skill.Timer.Value >= skill.Cooldown;
        }
    }

    /// <summary>Fires a ready skill for a free use or, when none is left, for a watched rewarded ad.</summary>
    public void OnRequest(EventRequestUseUltimateSkill request)
    {
        var skill = request?.Skill;
        if (skill == null || !skill.IsReady.Value)
        {
            return;
        }

        if (!skill.CanApply())
        {
            Log.Info($"{skill.SkillType} has nothing to strike; the use is kept.");
            return;
        }

        if (skill.UsesLeft.Value > 0)
        {
            Fire(skill);
            skill.SetUsesLeft(skill.UsesLeft.Value - 1);
            var model = Model ?? _progressService?.ProgressData?.UltimateSkillsModel;
            if (model != null)
            {
                model.UltimateSkillCounts[skill.SkillType] = skill.UsesLeft.Value;
            }

            _progressService?.SaveProgress(false);
            return;
        }

        var ads = RewardedVideo;
        if (ads != null && ads.IsRewardedVideoAvailable)
        {
            ads.StartRewardedVideo(RewardedPlacement, () =>
            {
                if (skill.CanApply())
                {
                    Fire(skill);
                }
            });
        }
    }

    /// <summary>Shows a skill's card when a widget asks for it.</summary>
    private static void OnShowPopup(EventRequestShowPopup request)
    {
        if (request.PopupType == PopupType.UltimateSkillInfoPopup && request.Args is UltimateSkill)
        {
            PopupManager.Instance?.ShowPopup(PopupType.UltimateSkillInfoPopup, request.Args);
        }
    }

    private static void Fire(UltimateSkill skill)
    {
        skill.Timer.Value = 0f;
        skill.ApplySkill();
        if (skill.SkillType is UltimateSkillType.Lightning or UltimateSkillType.Meteor)
        {
            BattleLevelVars.Current.PowerUpShowDelay = PowerUpShowDelayAfterUse;
        }
    }
}
