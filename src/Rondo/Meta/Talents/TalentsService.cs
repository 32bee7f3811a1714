using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// The talents: account-wide upgrades bought with soft currency. A paid draw costs the price of the current draw
/// step, rolls a rarity from the weighted table and raises one random talent of that rarity (or of the nearest
/// rarity that still has room) by one level. The stat talents add to every hero's stats; the in-level perks are
/// counted by <see cref="TalentsBonusManager"/>. Also opens the talents screen and the talent card popup.
/// </summary>
public sealed class TalentsService : Service
{
    private const RarityType HighestRarity = RarityType.Mythic;

    private ProgressService? _progressService;
    private CurrencySystem? _currencySystem;
    private HeroesService? _heroesService;
    private TalentsModel _model = new();
    private List<TalentEconomy> _talents = new();
    private List<TalentRarityEconomy> _rarities = new();
    private List<int> _costs = new();

    /// <summary>The talents badge: some talent has room and the player can pay the next draw.</summary>
    public EventVariable<bool> IsShowNotification { get; } = new(false);

    public TalentsOrigin Origin { get; } = new();

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _currencySystem = ServiceLocator.Get<CurrencySystem>();
        _heroesService = ServiceLocator.Get<HeroesService>();
        if (_heroesService != null)
        {
            _heroesService.TalentStatsProvider = Origin.GetTalentStats;
        }

        MetaViewVars.Current.TalentsOrigin = Origin;
        MetaViewVars.Current.Currencies.Subscribe(OnCurrencyChanged);
        Subscribe<EventProgressLoaded>(OnProgressLoaded);
        SubscribeOnView<EventRequestUpgradeTalent>(_ => TryUpgradeTalent());
        SubscribeOnView<EventRequestShowPopup>(OnRequestShowPopup);
    }

    /// <summary>The price of the current draw step; steps past the end of the table pay the last price.</summary>
    public int GetCurrentTalentUpgradePrice()
    {
        if (_costs.Count == 0)
        {
            return 0;
        }

        return _costs[Math.Clamp(_model.UpgradeStep, 0, _costs.Count - 1)];
    }

    /// <summary>Builds the talents from the economy rows and the saved record (levels of talents without a record are 0).</summary>
    public void LoadFrom(TalentsModel? model, GameEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        _model = model ?? new TalentsModel();
        _talents = economy.Talents ?? new List<TalentEconomy>();
        _rarities = economy.TalentsRarity ?? new List<TalentRarityEconomy>();
        _costs = economy.TalentsCost ?? new List<int>();
        if (_costs.Count == 0)
        {
            Log.Error("The game economy has no talent prices; talents cannot be drawn.");
        }

        Origin.TalentViewOrigins.Clear();
        foreach (var row in _talents)
        {
            if (row == null)
            {
                continue;
            }

            var saved = _model.Talents.Find(t => t != null && t.Id == row.Id) ?? new TalentItemModel { Id = row.Id, Level = 0 };
            if (saved.Level > row.EffectValues.Count)
            {
                Log.Warning($"Talent {row.Id} is saved at level {saved.Level} but its row has {row.EffectValues.Count} levels; it acts at its last level.");
            }

            Origin.TalentViewOrigins.Add(new TalentViewOrigin(row, saved));
        }

        _heroesService?.UpdateTotalHeroesStats();
        Origin.CurrentUpgradePrice.Value = GetCurrentTalentUpgradePrice();
        UpdateNotification();
    }

    /// <summary>
    /// The paid draw: nothing when every talent is at its maximum or the player is short of soft currency;
    /// otherwise pays, advances the draw step and upgrades a random talent (shown on the upgrade card). Returns the
    /// upgraded talent, or null.
    /// </summary>
    public TalentViewOrigin? TryUpgradeTalent()
    {
        if (Origin.TalentViewOrigins.Count == 0 || Origin.IsAllTalentMax || _costs.Count == 0)
        {
            return null;
        }

        if (_currencySystem == null || !_currencySystem.TryWasteCurrency(CurrencyType.Soft, GetCurrentTalentUpgradePrice(), OperationSourceType.Talent))
        {
            return null;
        }

        _model.UpgradeStep++;
        var upgraded = UpgradeRandomTalent(Rng.Value);
        if (upgraded != null)
        {
            PopupManager.Instance?.ShowPopup(PopupType.TalentCardUpgradePopup, upgraded);
        }

        Origin.CurrentUpgradePrice.Value = GetCurrentTalentUpgradePrice();
        UpdateNotification();
        _heroesService?.UpdateTotalHeroesStats();
        _progressService?.SaveProgress();
        return upgraded;
    }

    /// <summary>The rarity the table gives for a draw <paramref name="v"/> in [0, 1]: the first row whose running sum reaches it, else the last row's.</summary>
    public RarityType RollRarity(float v)
    {
        if (_rarities.Count == 0)
        {
            return RarityType.Common;
        }

        float sum = 0f;
        foreach (var row in _rarities)
        {
            sum += row.Chance;
            if (sum >= v)
            {
                return row.Rarity;
            }
        }

        return _rarities[^1].Rarity;
    }

    /// <summary>
    /// Raises one talent by a level: the rolled rarity first, then each lower one down to Common, then each higher
    /// one; at the first rarity with room, a uniformly random talent of it. Saves the record and announces it.
    /// </summary>
    public TalentViewOrigin? UpgradeRandomTalent(float rarityDraw)
    {
        var rolled = RollRarity(rarityDraw);
        var candidates = new List<TalentViewOrigin>();
        foreach (var rarity in SearchOrder(rolled))
        {
            candidates.Clear();
            foreach (var talent in Origin.TalentViewOrigins)
            {
                if (talent.Rarity == rarity && !talent.IsMaxLevel)
                {
                    candidates.Add(talent);
                }
            }

            if (candidates.Count == 0)
            {
                continue;
            }

            var picked = candidates[Rng.Range(0, candidates.Count)];
            picked.SetLevel(picked.Level.Value + 1);
            WriteModel();
            _progressService?.SaveProgress();
            PublishOnView(new EventTalentUpgraded());
            return picked;
        }

        return null;
    }

    /// <summary>The rarities in search order for a rolled rarity: it, each lower one, then each higher one.</summary>
    public static List<RarityType> SearchOrder(RarityType rolled)
    {
        var order = new List<RarityType>();
        for (int r = (int)rolled; r >= (int)RarityType.Common; r--)
        {
            order.Add((RarityType)r);
        }

        for (int r = (int)rolled + 1; r <= (int)HighestRarity; r++)
        {
            order.Add((RarityType)r);
        }

        return order;
    }

    private void WriteModel()
    {
        _model.Talents.Clear();
        foreach (var talent in Origin.TalentViewOrigins)
        {
            talent.Model.Level = talent.Level.Value;
            _model.Talents.Add(talent.Model);
        }
    }

    private void UpdateNotification()
    {
        long soft = _currencySystem?.GetCurrency(CurrencyType.Soft) ?? 0;
        IsShowNotification.Value = Origin.TalentViewOrigins.Count > 0 && !Origin.IsAllTalentMax && soft >= Origin.CurrentUpgradePrice.Value;
    }

    private void OnCurrencyChanged(CurrencyType type, long value) => UpdateNotification();

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        var progress = e.Progress;
        if (progress == null)
        {
            return;
        }

        progress.TalentsModel ??= new TalentsModel();
        LoadFrom(progress.TalentsModel, EconomyUtils.GetEconomy<GameEconomy>());
    }

    private void OnRequestShowPopup(EventRequestShowPopup request)
    {
        switch (request.PopupType)
        {
            case PopupType.TalentsScreen:
                PopupManager.Instance?.ShowPopup(PopupType.TalentsScreen, Origin);
                break;
            case PopupType.TalentCardInfoPopup:
                PopupManager.Instance?.ShowPopup(PopupType.TalentCardInfoPopup, request.Args);
                break;
        }
    }
}
