using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Modes;

/// <summary>
/// The two rescue lines (spikes and prison). Each line is paid with its own ticket token; both tokens are topped up
/// to a shared daily maximum once per local day, one ticket can be earned for a rewarded ad when a line is empty,
/// a started stage takes a ticket, and winning the highest open stage opens the next. Everything arrives as events.
/// </summary>
public sealed class RescueLevelService : Service
{
    public const string MaxTicketsConstant = "MaxRescueTicketsCount";

    private TokenSystem? _tokenSystem;
    private ProgressService? _progressService;
    private GameTimeService? _gameTimeService;
    private RescueModel? _rescueModel;
    private int _maxRescueTicketsCount;
    private bool _startPending;

    /// <summary>Rewarded videos (the advertising service, found at start).</summary>
    public IRewardedVideoService? Ads { get; set; }

    /// <summary>The trusted local time; a test puts a fake clock here.</summary>
    public Func<DateTime> LocalClock { get; set; } = static () => NetworkTimeHelper.GetLocalTime();

    /// <summary>The rescue lines (the shared view state's list).</summary>
    public static List<DungeonViewOrigin> Lines => ModesViewVars.Current.DungeonOrigins.Value;

    public int MaxTickets => _maxRescueTicketsCount;

    /// <summary>Where the level rows come from; the levels economy unless a test says otherwise.</summary>
    internal Func<LevelsEconomy?> LevelsSource { get; set; } = static () => EconomyUtils.GetEconomy<LevelsEconomy>();

    /// <summary>A stage was started and its level has not come up yet: further start requests are ignored.</summary>
    public bool IsStartPending => _startPending;

    public static TokenType GetTokenType(LevelType levelType) => levelType switch
    {
        LevelType.RescueSpikes => TokenType.SpikesToken,
        LevelType.RescuePrison => TokenType.PrisonToken,
        _ => TokenType.Unknown,
    };

    public static string GetAdPlacement(LevelType levelType) => levelType switch
    {
        LevelType.RescueSpikes => AdPlacements.RV_SPIKES_RESCUE,
        LevelType.RescuePrison => AdPlacements.RV_PRISON_RESCUE,
        _ => string.Empty,
    };

    /// <summary>Shows the stages popup of the first line of <paramref name="levelType"/>.</summary>
    public static void ShowDungeonStagesPopup(LevelType levelType)
    {
        var line = FindLine(levelType);
        if (line == null)
        {
            Log.Warning($"No rescue line of type {levelType} to show.");
            return;
        }

        PopupManager.Instance?.ShowPopup(PopupType.DungeonStagesPopup, line.Stages);
    }

    protected internal override void Init()
    {
        base.Init();
        _tokenSystem = ServiceLocator.Get<TokenSystem>();
        _progressService = ServiceLocator.Get<ProgressService>();
        _gameTimeService = ServiceLocator.Get<GameTimeService>();
        Ads ??= ModesServices.Find<IRewardedVideoService>();
        Subscribe<EventProgressLoaded>(OnEventProgressLoaded);
        SubscribeOnView<EventRequestShowPopup>(OnEventRequestShowPopup);
        SubscribeOnView<EventRequestShowDungeonStagesPopup>(OnDungeonStagesPopupOpenRequested);
        SubscribeOnView<EventRequestLoadDungeon>(OnDungeonLoadRequested);
        SubscribeOnView<EventLevelCompleted>(OnLevelCompleted);
        SubscribeOnView<EventLevelStarted>(_ => _startPending = false);
    }

    private void OnEventProgressLoaded(EventProgressLoaded e)
    {
        var economy = EconomyUtils.GetEconomy<GameEconomy>();
        _maxRescueTicketsCount = economy?.GetConstantIntValue(MaxTicketsConstant) ?? 0;
        _rescueModel = _progressService?.ProgressData?.RescueModel;
        if (_rescueModel == null)
        {
            Log.Error("No rescue record in the progress; the rescue lines stay empty.");
            return;
        }

        _startPending = false;
        GenerateRescueViewOrigins(LevelsSource());
        if (_gameTimeService != null)
        {
            _gameTimeService.OnRealTimeSecond -= OnRealTimeSecond;
            _gameTimeService.OnRealTimeSecond += OnRealTimeSecond;
        }

        CheckNewDate();
    }

    private void OnRealTimeSecond() => CheckNewDate();

    private void GenerateRescueViewOrigins(LevelsEconomy? levels)
    {
        var origins = ModesViewVars.Current.DungeonOrigins;
        origins.Value.Clear();
        GenerateDungeonOrigin(levels?.RescueSpikesLevels, LevelType.RescueSpikes);
        GenerateDungeonOrigin(levels?.RescuePrisonLevels, LevelType.RescuePrison);
        origins.ForceEvent();
        if (PopupManager.Instance?.IsPopupShowed(PopupType.DungeonScreen) == true)
        {
            PopupManager.Instance.HidePopupByType(PopupType.DungeonScreen);
        }
    }

    private void GenerateDungeonOrigin<TRow>(List<TRow>? rows, LevelType lineType) where TRow : RescueLevelEconomyBase
    {
        var first = rows == null || rows.Count == 0 ? null : rows[0];
        if (first == null)
        {
            Log.Warning($"The levels economy has no {lineType} rows; that rescue line is left out.");
            return;
        }

        var model = GetRescueLevelModel(first.LevelType);
        var token = GetTokenType(first.LevelType);
        var line = new DungeonViewOrigin
        {
            LevelName = first.LevelName,
            LevelType = first.LevelType,
            TokenType = token,
            MaxKeys = _maxRescueTicketsCount,
        };
        line.LastAvailableStage.Value = model.LastAvailableStage;
        line.KeysLeft.Value = TokenAmount(token);
        foreach (var row in rows!)
        {
            if (row == null || row.IsCampaignLevel)
            {
                continue;
            }

            line.Stages.Add(new DungeonStageViewOrigin
            {
                LevelId = row.LevelId,
                LevelName = row.LevelName,
                LevelType = row.LevelType,
                TokenType = token,
                Rewards = row.RewardArray,
                FirstRewards = row.FirstRewardArray,
                RecommendedPower = row.RecommendedPower,
            });
        }

        Lines.Add(line);
    }

    private RescueLevelModel GetRescueLevelModel(LevelType levelType)
    {
        var models = _rescueModel!.RescueLevelModels;
        var model = models.Find(m => m != null && m.LevelType == levelType);
        if (model == null)
        {
            model = new RescueLevelModel { LevelType = levelType, LastAvailableStage = 1 };
            models.Add(model);
        }

        return model;
    }

    /// <summary>Tops both tickets up to the daily maximum on the first check of a new local day; true when it did.</summary>
    public bool CheckNewDate()
    {
        if (_rescueModel == null || _tokenSystem == null)
        {
            return false;
        }

        var today = LocalClock().Date;
        if (_rescueModel.LastDate >= today)
        {
            return false;
        }

        foreach (var token in new[] { TokenType.SpikesToken, TokenType.PrisonToken })
        {
            if (_tokenSystem.GetToken(token) < _maxRescueTicketsCount)
            {
                _tokenSystem.SetTokenUntracked(token, _maxRescueTicketsCount);
            }
        }

        foreach (var line in Lines)
        {
            line.KeysLeft.Value = TokenAmount(line.TokenType);
        }

        _rescueModel.LastDate = today;
        _progressService?.SaveProgress();
        return true;
    }

    private static void OnEventRequestShowPopup(EventRequestShowPopup request)
    {
        if (request.PopupType == PopupType.DungeonScreen)
        {
            // The rescue screen is one of the bar's screens: asking for it switches the bar too.
            ViewEventBus.Publish(new EventRequestChangeHudScreen(MetaHudScreenType.Dungeon));
        }
    }

    private void OnDungeonStagesPopupOpenRequested(EventRequestShowDungeonStagesPopup request)
    {
        var line = request.DungeonOrigin;
        if (line == null)
        {
            return;
        }

        // Back on the rescue screen: a start that never reached its level no longer blocks the next one.
        _startPending = false;
        if (line.KeysLeft.Value != 0)
        {
            ShowDungeonStagesPopup(line.LevelType);
            return;
        }

        if (Ads == null)
        {
            Log.Warning($"No rewarded video for {GetAdPlacement(line.LevelType)}: no ticket was offered.");
            return;
        }

        Ads.StartRewardedVideo(GetAdPlacement(line.LevelType), () => OnTicketAdWatched(line), null, null);
    }

    private void OnTicketAdWatched(DungeonViewOrigin line)
    {
        _tokenSystem?.ModifyToken(line.TokenType, 1, OperationSourceType.RescueLevel);
        line.KeysLeft.Value = TokenAmount(line.TokenType);
        ShowDungeonStagesPopup(line.LevelType);
    }

    private void OnDungeonLoadRequested(EventRequestLoadDungeon request)
    {
        var origin = request.Origin;
        if (origin == null || _tokenSystem == null)
        {
            return;
        }

        if (_startPending)
        {
            Log.Info($"Rescue: a stage is already starting; {origin} was ignored.");
            return;
        }

        var line = FindLine(origin.LevelType);
        if (line == null)
        {
            Log.Warning($"Rescue: no line for {origin}; nothing was started.");
            return;
        }

        if (origin.LevelId > line.LastAvailableStage.Value)
        {
            Log.Warning($"Rescue: {origin} is above the highest open stage {line.LastAvailableStage.Value}; nothing was started.");
            return;
        }

        if (!_tokenSystem.TryWasteToken(line.TokenType, 1, OperationSourceType.RescueLevel))
        {
            return;
        }

        line.KeysLeft.Value = TokenAmount(line.TokenType);
        _startPending = true;
        PopupManager.Instance?.HidePopupByType(PopupType.DungeonScreen);
        PublishOnView(new EventRequestLoadLevel(origin));
    }

    private void OnLevelCompleted(EventLevelCompleted e)
    {
        if (!e.IsCampaignLevel)
        {
            BookStageCleared(e.LevelType, e.LevelId);
        }
    }

    /// <summary>
    /// A won rescue stage that was its line's newest opens the next one (a stage played again opens nothing).
    /// The level's end calls this in the same save as the stage's reward, so the first-clear reward is paid once.
    /// </summary>
    public void BookStageCleared(LevelType levelType, int levelId)
    {
        if (levelType != LevelType.RescueSpikes && levelType != LevelType.RescuePrison)
        {
            return;
        }

        var line = FindLine(levelType);
        if (line == null || _rescueModel == null || line.LastAvailableStage.Value != levelId)
        {
            return;
        }

        line.LastAvailableStage.Value = levelId + 1;
        GetRescueLevelModel(levelType).LastAvailableStage = levelId + 1;
        _progressService?.SaveProgress();
    }

    private int TokenAmount(TokenType token) => _tokenSystem?.GetToken(token) ?? 0;

    private static DungeonViewOrigin? FindLine(LevelType levelType)
    {
        foreach (var line in Lines)
        {
            if (line.LevelType == levelType)
            {
                return line;
            }
        }

        return null;
    }
}
