using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// The player's heroes and the battle deck: one meta hero per hero row, the deck's slots with their levels (bought
/// with hero experience), hero balls put into a running level, the level's history of fallen heroes and their
/// revival, and the unlocking of heroes by completed campaign levels.
/// </summary>
[ServiceInfo(Priority = 50)]
public sealed class HeroesService : Service, IPowerUpHeroes
{
    public const int DefaultDeckSize = 4;
    public const string DeckSizeConstant = "MaxSlotsInBattleDeck";
    public const string ReviveAdPlacement = "ad_rewarded_ball_revive";

    /// <summary>A slot this many levels above the lowest deck slot cannot be upgraded.</summary>
    public const int MaxDeckLevelDelta = 10;

    private ProgressService? _progressService;
    private TokenSystem? _tokenSystem;
    private int _deckSize = DefaultDeckSize;
    private List<HeroLevelUpgradeEconomy> _levelRows = new();
    private bool _rvOfferTracked;

    /// <summary>True when some deck slot can be upgraded now.</summary>
    public EventVariable<bool> CanUpgradeAnyHero { get; } = new(false);

    /// <summary>The deck's slots in slot order.</summary>
    public List<BattleDeckSlot> BattleDeck { get; } = new();

    public int DeckSize => _deckSize;

    /// <summary>The talents' stat list added to every hero; null until the talents plug in.</summary>
    public Func<IReadOnlyList<StatValueData>?>? TalentStatsProvider { get; set; }

    /// <summary>Whether a fallen hero comes back at once for free (the talents' free revive); null means never.</summary>
    public Func<bool>? TryFreeRevive { get; set; }

    /// <summary>A hero ball entered the level (the level HUD lists it).</summary>
    public event Action<HeroCharacter>? HeroSpawned;

    /// <summary>A fallen hero was brought back (the level's weapon power-ups are applied to it again).</summary>
    public event Action<HeroCharacter>? HeroRevived;

    /// <summary>The collection screen's lists were rebuilt.</summary>
    public event Action<HeroCollectionScreenArgs>? CollectionScreenUpdated;

    /// <summary>The hero detail screen was asked for.</summary>
    public event Action<HeroCharacterScreenArgs>? HeroesScreenRequested;

    /// <summary>The collection screen was asked to show its equip state for a hero.</summary>
    public event Action<MetaHeroViewOrigin>? HeroEquipStateRequested;

    private static List<MetaHeroCharacter> MetaHeroes => MetaViewVars.Current.MetaHeroes;

    public MetaHeroCharacter? GetMetaHero(WeaponType weaponType) => MetaHeroes.Find(h => h.WeaponType == weaponType);

    /// <summary>The weapons of the deck's seated heroes, in slot order.</summary>
    public void GetBattleDeckWeapons(List<WeaponType> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var slot in BattleDeck)
        {
            if (slot.HeroInSlot != null)
            {
                into.Add(slot.HeroInSlot.WeaponType);
            }
        }
    }

    /// <summary>The health stat of the player's hero of that weapon, or null.</summary>
    public float? GetMetaHeroHealth(WeaponType weaponType) => GetMetaHero(weaponType) is { } hero ? StatValueData.Find(hero.ViewOrigin.Stats, StatType.Health) : null;

    /// <summary>The lowest hero level among the deck's slots (1 for an empty deck).</summary>
    public int GetHeroMinLevelInDeck()
    {
        int min = int.MaxValue;
        foreach (var slot in BattleDeck)
        {
            int level = slot.HeroInSlot?.ViewOrigin.Level.Value ?? slot.Level;
            min = Math.Min(min, level);
        }

        return min == int.MaxValue ? 1 : min;
    }

    /// <summary>The gear-slot level of the deck slot whose hero has that weapon kind; 1 (logged) when none has.</summary>
    public int GetGearLevel(GearSlotType slotType, WeaponType weaponType)
    {
        var slot = BattleDeck.Find(s => s.HeroInSlot?.WeaponType == weaponType);
        if (slot == null)
        {
            Log.Warning("Cannot find hero in deck with weapon: " + weaponType);
            return 1;
        }

        return slot.GetGearSlotLevel(slotType);
    }

    public void UpdateTotalHeroesStats()
    {
        foreach (var hero in MetaHeroes)
        {
            hero.UpdateTotalStats();
        }
    }

    /// <summary>The deck's heroes in slot order, then every other hero: unlocked first, then by unlock level.</summary>
    public HeroCollectionScreenArgs UpdateHeroesInCollectionScreen()
    {
        var selected = BattleDeck.Where(s => s.HeroInSlot != null).Select(s => s.HeroInSlot!.ViewOrigin).ToList();
        var available = SortForScreens(MetaHeroes.Where(h => !h.ViewOrigin.IsInBattleDeck)).ToList();
        var args = new HeroCollectionScreenArgs(selected, available);
        var screen = PopupManager.Instance?.GetPopupByType<HeroCollectionScreen>(PopupType.HeroCollectionScreen);
        if (screen != null && screen.IsShowed)
        {
            screen.SetWidgets(args);
        }

        CollectionScreenUpdated?.Invoke(args);
        return args;
    }

    /// <summary>A new level starts: the revive offer may be reported again.</summary>
    public void NewLevelLoaded() => _rvOfferTracked = false;

    /// <summary>
    /// Puts a hero ball of <paramref name="weaponType"/> into the running level at a random point of the hero spawn
    /// area. Null (logged) when there is no such hero, its ball template is missing or its weapon cannot be made.
    /// </summary>
    public HeroCharacter? SpawnHero(WeaponType weaponType)
    {
        var meta = GetMetaHero(weaponType);
        if (meta == null)
        {
            Log.Error("No hero of weapon kind " + weaponType + " to spawn.");
            return null;
        }

        var level = BattleLevelVars.Current;
        var view = ViewGenerator.GetOrCreateItemView<HeroCharacterView>(BattlePaths.HeroBall(weaponType));
        if (view == null)
        {
            Log.Error("No ball template for hero " + weaponType + "; the hero was not spawned.");
            return null;
        }

        var position = level.Field?.GetRandomPositionFor(true) ?? Vector3.Zero;
        view.SetPosition(position);
        BallSetup.ApplyBody(view.Body, meta.Economy.Mass, meta.Economy.Gravity, meta.Economy.LinDrag);
        float tier = level.CurrentScaleTier;
        view.Transform.LocalScale = new Vector3(tier, tier, 1f);

        var weapon = WeaponFactory.CreateWeapon(meta.WeaponEconomy);
        if (weapon == null)
        {
            ViewGenerator.ReleaseItemView(view);
            return null;
        }

        var hero = CharacterFactory.CreateCharacter<HeroCharacter>(weapon, view);
        hero.Init(meta.WeaponEconomy);
        hero.ViewOrigin.Icon = meta.ViewOrigin.Icon;
        hero.ViewOrigin.WeaponName = meta.ViewOrigin.WeaponName;
        level.HeroesOnLevel.Add(hero);
        hero.OnNextDestroy += () => OnHeroDestroyed(hero);
        HeroSpawned?.Invoke(hero);
        return hero;
    }

    /// <summary>Brings a fallen hero back at full health with what its weapon had done; nothing without a history entry.</summary>
    public HeroCharacter? ReviveHero(WeaponType weaponType, bool usedRv)
    {
        var history = BattleLevelVars.Current.HeroesHistory;
        if (!history.TryGetValue(weaponType, out var entry))
        {
            return null;
        }

        var hero = SpawnHero(weaponType);
        if (hero == null)
        {
            return null;
        }

        hero.SetModel(entry);
        HeroRevived?.Invoke(hero);
        if (usedRv)
        {
            _rvOfferTracked = false;
        }

        return hero;
    }

    /// <summary>A campaign level was completed: every locked hero it reaches is unlocked and seated while slots are free.</summary>
    public void OnLevelCompleted(int levelId, bool isCampaignLevel)
    {
        if (!isCampaignLevel)
        {
            return;
        }

        var progress = _progressService?.ProgressData;
        foreach (var hero in MetaHeroes)
        {
            if (hero.IsUnlocked || hero.ViewOrigin.UnlockCondition > levelId)
            {
                continue;
            }

            hero.SetUnlocked(true);
            MetaViewVars.Current.NewUnlockedWeaponType = hero.WeaponType;
            if (BattleDeck.Count < _deckSize && progress != null)
            {
                var records = progress.BattleDeck;
                int index = BattleDeck.Count;
                if (records.Count <= index)
                {
                    records.Add(new BattleDeckSlotModel { Level = 1, SlotId = records.Count + 1 });
                }

                var record = records[index];
                record.WeaponType = hero.WeaponType;
                Seat(record, hero);
                RecalculateCanUpgrade();
            }

            _progressService?.SaveProgress(true);
        }
    }

    /// <summary>Buys the next level of a deck slot with hero experience.</summary>
    public void OnUpgradeBattleDeckSlotRequested(BattleDeckSlotOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        var slot = BattleDeck.Find(s => s.SlotId == origin.SlotId);
        if (slot == null || slot.IsMaxLevel() || slot.CurrentLevelEconomy == null)
        {
            Log.Warning("Cannot upgrade slot: " + origin.SlotId);
            return;
        }

        if (_tokenSystem == null || !_tokenSystem.TryWasteToken(TokenType.HeroExp, slot.CurrentLevelEconomy.UpgradeCost, OperationSourceType.SlotUpgrade))
        {
            return;
        }

        slot.Upgrade();
        RecalculateCanUpgrade();
        _progressService?.SaveProgress(true);
        ViewEventBus.Publish(new EventHeroSlotUpgraded(slot.Origin));
    }

    /// <summary>The hero detail screen over the heroes on the same side of the deck as the target.</summary>
    public HeroCharacterScreenArgs? OnShowHeroesScreenRequested(MetaHeroViewOrigin targetHero)
    {
        ArgumentNullException.ThrowIfNull(targetHero);
        var list = SortForScreens(MetaHeroes.Where(h => h.ViewOrigin.IsInBattleDeck == targetHero.IsInBattleDeck)).ToList();
        var args = new HeroCharacterScreenArgs(list, targetHero);
        HeroesScreenRequested?.Invoke(args);
        return args;
    }

    /// <summary>Builds the meta heroes and the deck from the save and the heroes economy (at load, and in tests).</summary>
    public void LoadFrom(ProgressData progress, HeroesEconomy economy, int deckSize)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(economy);
        _deckSize = deckSize;
        _levelRows = economy.HeroLevelUpgrades ?? new List<HeroLevelUpgradeEconomy>();
        MetaHeroes.Clear();
        BattleDeck.Clear();
        foreach (var row in economy.Heroes)
        {
            if (row == null)
            {
                continue;
            }

            var model = progress.Heroes.Find(m => m != null && m.HeroType == row.WeaponType);
            if (model == null)
            {
                model = new MetaHeroModel { HeroType = row.WeaponType, IsUnlocked = row.UnlockLevel == 0 };
                progress.Heroes.Add(model);
            }

            MetaHeroes.Add(new MetaHeroCharacter(row, model, () => TalentStatsProvider?.Invoke()));
        }

        BuildDeck(progress, economy);
        RecalculateCanUpgrade();
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _tokenSystem = ServiceLocator.Get<TokenSystem>();
        if (_tokenSystem != null)
        {
            _tokenSystem.TokenValueChanged += OnTokenChanged;
        }

        Subscribe<EventProgressLoaded>(OnProgressLoaded);
        SubscribeOnView<EventEquipHero>(OnEquipHero);
        SubscribeOnView<EventShowHeroEquipState>(OnShowHeroEquipState);
        SubscribeOnView<EventRequestShowHeroesScreen>(OnShowHeroesScreen);
        SubscribeOnView<EventRequestUpgradeBattleDeckSlot>(e =>
        {
            if (e.Origin != null)
            {
                OnUpgradeBattleDeckSlotRequested(e.Origin);
            }
        });
    }

    private void OnShowHeroesScreen(EventRequestShowHeroesScreen request)
    {
        var target = request.TargetHero ?? MetaHeroes.FirstOrDefault()?.ViewOrigin;
        if (target != null)
        {
            PopupManager.Instance?.ShowPopup(PopupType.HeroCharacterScreen, OnShowHeroesScreenRequested(target));
        }
    }

    private void OnShowHeroEquipState(EventShowHeroEquipState e)
    {
        var popups = PopupManager.Instance;
        popups?.HidePopupByType(PopupType.HeroCharacterScreen);
        popups?.GetPopupByType<HeroCollectionScreen>(PopupType.HeroCollectionScreen)?.SetEquipStateFor(e.HeroOrigin);
        HeroEquipStateRequested?.Invoke(e.HeroOrigin);
    }

    /// <summary>Unlocked heroes first, then by unlock level; ties keep the economy's order.</summary>
    private static IEnumerable<MetaHeroViewOrigin> SortForScreens(IEnumerable<MetaHeroCharacter> heroes) =>
        heroes.OrderBy(h => h.IsUnlocked ? 0 : 1).ThenBy(h => h.ViewOrigin.UnlockCondition).Select(h => h.ViewOrigin);

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        if (e.Progress == null)
        {
            return;
        }

        var economy = EconomyUtils.GetEconomy<HeroesEconomy>();
        var game = EconomyUtils.GetEconomy<GameEconomy>();
        LoadFrom(e.Progress, economy, ReadDeckSize(game));
    }

    /// <summary>
    /// The deck size constant; a missing, unreadable or non-positive value keeps the default of 4 (logged), since
    /// a deck of 0 would clear every saved slot.
    /// </summary>
    public static int ReadDeckSize(GameEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        var text = economy.GetConstantValue(DeckSizeConstant);
        int size = economy.GetConstantIntValue(DeckSizeConstant);
        if (text == null || size < 1)
        {
            Log.Warning($"Game constant \"{DeckSizeConstant}\" is missing or not a positive number ({text ?? "absent"}); the deck keeps {DefaultDeckSize} slots.");
            return DefaultDeckSize;
        }

        return size;
    }

    private void BuildDeck(ProgressData progress, HeroesEconomy economy)
    {
        var records = progress.BattleDeck;
        if (records.Count == 0)
        {
            foreach (var row in economy.Heroes)
            {
                if (records.Count >= _deckSize)
                {
                    break;
                }

                if (row != null && row.UnlockLevel == 0)
                {
                    records.Add(new BattleDeckSlotModel { SlotId = records.Count + 1, WeaponType = row.WeaponType, Level = 1 });
                }
            }
        }

        int count = Math.Max(_deckSize, records.Count);
        for (int i = 0; i < count; i++)
        {
            if (i >= records.Count)
            {
                records.Add(new BattleDeckSlotModel { WeaponType = WeaponType.None, Level = 1, SlotId = records.Count + 1 });
            }

            var record = records[i];
            if (record == null)
            {
                // A hole in the saved deck becomes an empty slot in its place.
                record = new BattleDeckSlotModel { WeaponType = WeaponType.None, Level = 1, SlotId = i + 1 };
                records[i] = record;
                Log.Warning($"The saved deck had no record for slot {i + 1}; an empty slot takes its place.");
            }

            if (BattleDeck.Count >= _deckSize)
            {
                UnequipGearOf(progress, record.WeaponType);
                record.WeaponType = WeaponType.None;
                continue;
            }

            MetaHeroCharacter? hero = null;
            if (record.WeaponType != WeaponType.None)
            {
                hero = GetMetaHero(record.WeaponType);
                if (hero != null && hero.ViewOrigin.IsInBattleDeck)
                {
                    // One hero in two records would sit in two slots: the later record is treated as empty.
                    Log.Warning($"The saved deck holds {record.WeaponType} twice; slot {record.SlotId} takes another hero.");
                    hero = null;
                    record.WeaponType = WeaponType.None;
                }
            }

            if (record.WeaponType == WeaponType.None)
            {
                hero = MetaHeroes.Find(h => h.IsUnlocked && !h.ViewOrigin.IsInBattleDeck);
            }

            if (hero == null)
            {
                continue;
            }

            Seat(record, hero);
        }
    }

    private void Seat(BattleDeckSlotModel record, MetaHeroCharacter hero)
    {
        var slot = new BattleDeckSlot(record, _levelRows);
        slot.SetLevel(Math.Max(1, record.Level));
        hero.ViewOrigin.IsInBattleDeck = true;
        slot.SetMetaHero(hero);
        BattleDeck.Add(slot);
    }

    private static void UnequipGearOf(ProgressData progress, WeaponType weaponType)
    {
        if (weaponType == WeaponType.None)
        {
            return;
        }

        foreach (var gear in progress.Gear)
        {
            if (gear != null && gear.IsEquipped && gear.EquippedToHero == weaponType)
            {
                gear.IsEquipped = false;
                gear.EquippedToHero = WeaponType.None;
            }
        }
    }

    private void RecalculateCanUpgrade()
    {
        int heroExp = _tokenSystem?.GetToken(TokenType.HeroExp) ?? 0;
        int lowest = GetHeroMinLevelInDeck();
        bool any = false;
        foreach (var slot in BattleDeck)
        {
            slot.CheckCanUpgrade(heroExp, lowest, MaxDeckLevelDelta);
            any |= slot.Origin.CanUpgrade.Value;
        }

        CanUpgradeAnyHero.Value = any;
    }

    private void OnTokenChanged(TokenType type, int delta)
    {
        if (type == TokenType.HeroExp)
        {
            RecalculateCanUpgrade();
        }
    }

    private void OnEquipHero(EventEquipHero e)
    {
        if (e.HeroToEquip.IsInBattleDeck || !e.HeroToUnequip.IsInBattleDeck)
        {
            Log.Warning("CHECK Equip Hero logic!");
            return;
        }

        var slot = BattleDeck.Find(s => ReferenceEquals(s.HeroInSlot?.ViewOrigin, e.HeroToUnequip));
        var hero = GetMetaHero(e.HeroToEquip.WeaponType);
        if (slot == null || hero == null)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Hero {0} is not in deck!", e.HeroToUnequip.WeaponType));
            return;
        }

        slot.SetMetaHero(hero);
        _progressService?.SaveProgress(true);
        UpdateHeroesInCollectionScreen();
    }

    private void OnHeroDestroyed(HeroCharacter hero)
    {
        if (!_rvOfferTracked)
        {
            PublisherAnalytics.Current.RewardedOfferShown(ReviveAdPlacement, string.Empty);
            _rvOfferTracked = true;
        }

        var level = BattleLevelVars.Current;
        var kind = hero.Weapon.WeaponType;
        level.HeroesHistory[kind] = new LevelHeroModel
        {
            WeaponType = kind,
            Health = 0f,
            DamageDealt = hero.Weapon.WeaponOrigin.DamageDealt.Value,
            WeaponHitsCount = hero.Weapon.WeaponOrigin.WeaponHitsCount.Value,
        };
        level.HeroesOnLevel.Remove(hero);
        if (TryFreeRevive?.Invoke() == true)
        {
            ReviveHero(kind, false);
        }
    }
}
