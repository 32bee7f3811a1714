/*
 * Drives the card offers of a level through four view-bus requests: show a popup, pick a card,
 * reroll, and close the lucky chance. An offer goes from economy rows to a pool, from the pool to
 * a weighted draw, and from the drawn rows to card objects, which change nothing until
 * ApplyPowerUp runs. The list of active power-ups ties it together: it sets the next level a line
 * can offer, limits double-hero cards, and is replayed on heroes that spawn or revive later. Init
 * empties that list, so saved power-ups must be restored after it, and Deinit ends the
 * subscriptions and resets the video claim.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// The power-ups of one running level: builds the offers of up to three cards (at level start and at every
/// experience milestone) from the power-up economy, shows them, applies the card the player picks, grants one reroll
/// per offer (free through a talent, else for a rewarded ad), builds and grants the two-card lucky chance for a
/// rewarded ad, and keeps the active power-ups that the pause popup shows and the per-wave save stores.
/// </summary>
public sealed class PowerUpManager : BaseManager
{
    public const string TeamHealEffect = "VFX/VFX_TeamHeal";
    public const string TeamPowerUpEffect = "VFX/VFX_TeamPowerUp";
    public const string WeaponPowerUpEffect = "VFX/VFX_WeaponPowerUp";
    public const string RerollPlacement = "ad_rewarded_reroll_powerups";
    public const string LuckyChancePlacement = "ad_rewarded_luckychance_powerup";

    /// <summary>
    /// Upper limit of an offer. A pool that runs dry gives fewer cards.
    /// </summary>
    private const int _maxPowerUps = 3;

    /// <summary>
    /// A stat or weapon line picked again is upgraded in place, while each double-hero pick adds
    /// its own entry, because the limit check counts entries.
    /// </summary>
    private readonly List<PowerUp> _activePowerUps = new();
    /// <summary>
    /// Rebuilt at each Init; the index of a group here is also the index of its weight in the
    /// first-slot roll.
    /// </summary>
    private readonly List<PowerUpGroupChance> _powerUpGroupChances = new();
    /// <summary>
    /// Scratch list of the deck's weapons, valid only after FillDeck, which GetPowerUpPool calls
    /// before reading it.
    /// </summary>
    private readonly List<WeaponType> _deck = new();
    private int _doubleHeroLimit;
    private PowerUpRewardPopupArgs? _lastArgs;
    /// <summary>
    /// The seed of the lucky chance: set by a pick before the card is applied, and left alone by
    /// cards won in the lucky chance itself.
    /// </summary>
    private PowerUp? _lastSelectedPowerUp;
    private readonly RewardedClaim _video = new();
    /// <summary>
    /// True from the moment won cards are applied until the next-frame callback closes the popup,
    /// so a second press cannot claim or decline the same chance.
    /// </summary>
    private bool _luckyClosing;
    /// <summary>
    /// The owner whose HeroRevived event is currently handled, remembered apart from Heroes because
    /// that property can be set to another owner between levels.
    /// </summary>
    private IPowerUpHeroes? _subscribedHeroes;
    private IPowerUpTalents? _talents;

    /// <summary>The heroes' owner; found among the services on <see cref="Init"/> when not set.</summary>
    public IPowerUpHeroes? Heroes { get; set; }

    /// <summary>The talents' free rerolls of the level; the running level's (<see cref="PowerUpTalentsSource"/>) when not set.</summary>
    public IPowerUpTalents? Talents
    {
        // An explicitly set value wins. Otherwise the source is read at each access, so talents
        // that register after Init are still found.
        get => _talents ?? PowerUpTalentsSource.Current;
        set => _talents = value;
    }

    /// <summary>The rewarded videos; found among the services on <see cref="Init"/> when not set.</summary>
    public IRewardedVideoService? Ads { get; set; }

    /// <summary>The level's milestone state; the running level's when it provides one.</summary>
    public IPowerUpLevelState? LevelState { get; set; }

    /// <summary>The power-ups owned in this level, in order of acquisition (stat, weapon and double-hero cards).</summary>
    public IReadOnlyList<PowerUp> ActivePowerUps => _activePowerUps;

    /// <summary>The offer shown last (a reroll writes its new cards here).</summary>
    public PowerUpRewardPopupArgs? LastArgs => _lastArgs;

    public PowerUp? LastSelectedPowerUp => _lastSelectedPowerUp;

    /// <summary>
    /// Read anew at each use rather than cached, because the manager serves more than one level.
    /// </summary>
    private static BattleLevelVars Vars => BattleLevelVars.Current;

    private static HeroesEconomy Economy => EconomyUtils.GetEconomy<HeroesEconomy>();

    public override void Init()
    {
        base.Init();
        // Only a missing dependency is looked up, so one set by the caller before Init is kept.
        Ads ??= FindService<IRewardedVideoService>();
        Heroes ??= FindService<IPowerUpHeroes>();
        // Deinit leaves the revive handler attached, so it is moved only when the owner changes.
        // Subscribing at every Init would apply a revived hero's weapon power-ups once per level
        // played.
        if (!ReferenceEquals(_subscribedHeroes, Heroes))
        {
            if (_subscribedHeroes != null)
            {
                _subscribedHeroes.HeroRevived -= ApplyWeaponPowerUpAfterRevive;
            }

            _subscribedHeroes = Heroes;
            if (Heroes != null)
            {
                Heroes.HeroRevived += ApplyWeaponPowerUpAfterRevive;
            }
        }

        if (Heroes != null)
        {
            PowerUpIcon.MetaHeroHealth = Heroes.GetMetaHeroHealth;
        }

        // These four subscriptions last until Deinit, so each Init needs a matching Deinit before
        // the next one.
        SubscribeOnView<EventRequestShowPopup>(OnShowPopupRequested);
        SubscribeOnView<EventRequestSelectPowerUp>(OnPowerUpSelectRequested);
        SubscribeOnView<EventRequestRerollPowerUps>(OnRerollPowerUpsRequested);
        SubscribeOnView<EventRequestCloseLuckyChancePowerups>(OnCloseLuckyChancePowerupsRequested);
        var game = EconomyUtils.GetEconomy<GameEconomy>();
        _doubleHeroLimit = game.GetConstantIntValue("DoubleCharacterPowerUpLimit");
        // Everything from the previous level is dropped here, which is why CreatePowerUps has to
        // come after Init.
        _activePowerUps.Clear();
        _powerUpGroupChances.Clear();
        _powerUpGroupChances.Add(new PowerUpGroupChance(PowerUpGroup.Weapon, game.GetConstantFloatValue("ChancesPowerUpWeapon")));
        _powerUpGroupChances.Add(new PowerUpGroupChance(PowerUpGroup.General, game.GetConstantFloatValue("ChancesPowerUpGeneral")));
        _lastArgs = null;
        _lastSelectedPowerUp = null;
        _video.Reset();
        _luckyClosing = false;
    }

    /// <summary>
    /// Hands out the live list, not a copy: later picks show up in it, and a change made by the
    /// caller changes the level's power-ups.
    /// </summary>
    public List<PowerUp> GetActivePowerUps() => _activePowerUps;

    /// <summary>
    /// Empties the record only. Heroes already on the field are not touched, but later spawns and
    /// revives no longer receive these power-ups.
    /// </summary>
    public void ClearPowerUps() => _activePowerUps.Clear();

    /// <summary>Rebuilds saved power-ups (a resumed level, or the talents' free power-up) and applies them without effects.</summary>
    public void CreatePowerUps(List<LevelPowerUpModel>? powerUps)
    {
        // No saved list means nothing to restore. Inside the list, a bad entry is skipped on its
        // own so that the others still load.
        if (powerUps == null)
        {
            return;
        }

        foreach (var model in powerUps)
        {
            if (model == null)
            {
                continue;
            }

            var economy = FindSavedEconomy(model);
            if (economy == null)
            {
                Log.Warning("CreatePowerUps. Economy not found for power up: " + model.PowerUpType + ", " + model.P1);
                continue;
            }

            PowerUp powerUp;
            try
            {
                // The saved level is used directly, so an entry saved at level 3 is built at 3
                // without passing through 1 and 2. The factory throws for a type it has no class
                // for, and that entry is skipped.
                powerUp = PowerUpFactory.CreatePowerUp(economy, model.Level);
            }
            catch (ArgumentOutOfRangeException e)
            {
                Log.Warning("CreatePowerUps. " + e.Message);
                continue;
            }

            // A level below the line's lowest row leaves the card without a row, and so without a
            // value to apply. A level that is merely missing falls back to the nearest lower row
            // and passes this check.
            if (powerUp.LevelEconomy == null)
            {
                Log.Warning("CreatePowerUps. No level " + model.Level + " for power up: " + model.PowerUpType + ", " + model.P1);
                continue;
            }

            _activePowerUps.Add(powerUp);
            // Reaches only heroes already on the field; those spawned later get the power-ups in
            // SpawnNewHero. For a double-hero entry this does nothing, so a restored one counts
            // toward the limit but spawns nobody.
            ApplyToHeroes(powerUp, effects: false);
        }
    }

    /// <summary>A revived hero gets back its weapon's power-ups (not the team's stat power-ups).</summary>
    public void ApplyWeaponPowerUpAfterRevive(HeroCharacter hero)
    {
        if (hero == null)
        {
            return;
        }

        foreach (var powerUp in _activePowerUps)
        {
            if (powerUp is WeaponPowerUp weapon && weapon.WeaponType == hero.Weapon.WeaponType)
            {
                hero.ApplyWeaponPowerUp(weapon);
            }
        }
    }

    /// <summary>The level rows the running level can offer now, each at its next level.</summary>
    public List<PowerUpLevelEconomy> GetPowerUpPool(bool includeAddCharacter)
    {
        // A new list for each call, because the draws remove the rows they pick. The economy's own
        // lists are therefore not shortened by an offer.
        var pool = new List<PowerUpLevelEconomy>();
        var rows = Economy.PowerUps;
        var vars = Vars;
        FillDeck();
        foreach (var row in rows)
        {
            if (!IsUsable(row))
            {
                continue;
            }

            if (row!.PowerUpGroup == PowerUpGroup.Weapon)
            {
                // A weapon line is offered only while its weapon is on the field or in the heroes'
                // history. A line whose type name is no weapon passes without that test.
                if (TryParseWeapon(row.PowerUpType, out var weapon) && !IsOnLevelOrFallen(weapon))
                {
                    continue;
                }

                // Weapon lines are recognised by type alone, so P1 is left out of the lookup.
                AddNextLevel(pool, row, FindActive(row.PowerUpType, null, matchP1: false));
                continue;
            }

            switch (row.PowerUpType)
            {
                case PowerUpType.HealTeam1:
                case PowerUpType.HealTeam2:
                case PowerUpType.HealTeam3:
                    // Heals are never kept as active power-ups, so they have no next level and are
                    // offered at level 1 each time.
                    var first = row.Levels.Find(l => l != null && l.Level == 1);
                    if (first != null)
                    {
                        pool.Add(first);
                    }

                    break;
                case PowerUpType.StatPowerUp:
                    // P1 names the stat, so it must match too: two stat lines share one type but
                    // advance separately.
                    AddNextLevel(pool, row, FindActive(row.PowerUpType, row.P1, matchP1: true));
                    break;
                case PowerUpType.AddCharacter when includeAddCharacter:
                    // One copy of the line per deck weapon that has no hero yet. With a deck of
                    // three weapons and one of them on the field, two hero rows enter the pool.
                    foreach (var weapon in _deck)
                    {
                        if (!IsOnLevelOrFallen(weapon))
                        {
                            AddCopyForWeapon(pool, row, weapon);
                        }
                    }

                    break;
                case PowerUpType.DoubleCharacterAmount when includeAddCharacter:
                    foreach (var weapon in _deck)
                    {
                        // Stricter than the hero card above: a weapon known only from the history
                        // has nobody to double, so a hero must be on the field now.
                        if (IsOnLevel(weapon) && !IsDoubleCharacterPowerUpLimitReached(weapon))
                        {
                            AddCopyForWeapon(pool, row, weapon);
                        }
                    }

                    break;
                // Reached when hero cards are not wanted. The rows are dropped silently here so
                // that the default branch warns only about types this method does not handle.
                case PowerUpType.AddCharacter:
                case PowerUpType.DoubleCharacterAmount:
                    break;
                default:
                    Log.Warning($"Economy PowerUpType {row.PowerUpType} is not supported in GetPowerUpPool method.");
                    break;
            }
        }

        // With no weapon row found, for example because the weapons in play are at their maximum,
        // a second pass offers lines for the deck's weapons even if their heroes have not
        // appeared.
        if (!pool.Exists(static p => p.PowerUpGroup == PowerUpGroup.Weapon))
        {
            foreach (var row in rows)
            {
                if (row == null || row.PowerUpGroup != PowerUpGroup.Weapon)
                {
                    continue;
                }

                if (TryParseWeapon(row.PowerUpType, out var weapon) && !_deck.Contains(weapon))
                {
                    continue;
                }

                if (AddNextLevel(pool, row, FindActive(row.PowerUpType, null, matchP1: false)))
                {
                    Log.Info($"Adding PowerUp {row.PowerUpType} to pool");
                }
            }
        }

        var levelType = vars.LevelType.Value;
        // Walked backwards so that RemoveAt does not shift rows still to be checked. It runs after
        // both passes, so the fallback rows are filtered too; a row with a null or empty
        // level-type list is removed.
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i].LevelTypes == null || !pool[i].LevelTypes.Contains(levelType))
            {
                Log.Info($"Removing PowerUp {pool[i].PowerUpType} for level type {levelType} from pool");
                pool.RemoveAt(i);
            }
        }

        return pool;
    }

    /// <summary>The cards of a new offer, in draw order.</summary>
    public List<PowerUp> GetPowerUps(out bool isRerollAvailable)
    {
        // An empty field means the player has to get a hero first: the offer is then limited to
        // hero cards and cannot be rerolled.
        bool hasHeroes = Vars.HeroesOnLevel.Count > 0;
        isRerollAvailable = hasHeroes;
        List<PowerUpLevelEconomy> drawn;
        if (hasHeroes)
        {
            // The explicitly set state comes first, then the level variables if they implement the
            // interface. With neither, the offer is an ordinary one.
            bool heroes = (LevelState ?? Vars as IPowerUpLevelState)?.IsHeroesPowerUpsMilestone ?? false;
            var pool = GetPowerUpPool(heroes);
            drawn = heroes ? GetHeroesPowerUps(pool) : GetRandomPowerUps(pool);
        }
        else
        {
            drawn = GetHeroesPowerUps(GetPowerUpPool(true));
        }

        var cards = new List<PowerUp>();
        foreach (var row in drawn)
        {
            // The hero draw fills free slots with other rows, which are useless without a hero. If
            // one hero row and two heals are drawn on an empty field, only the hero card is shown.
            if (!hasHeroes && row.PowerUpType != PowerUpType.AddCharacter)
            {
                continue;
            }

            var card = MakeCard(row);
            if (card != null)
            {
                cards.Add(card);
            }
        }

        return cards;
    }

    /// <summary>Debug: builds a card from a level row and applies it as a pick would.</summary>
    public void Cheat_AddPowerUp(PowerUpLevelEconomy levelEconomy)
    {
        ArgumentNullException.ThrowIfNull(levelEconomy);
        var card = MakeCard(levelEconomy);
        if (card != null)
        {
            // Goes through the pick handler, so the card also becomes the last selected one, the
            // reward popup is hidden and the applied event is published.
            OnPowerUpSelectRequested(new EventRequestSelectPowerUp { PowerUp = card });
        }
    }

    /// <summary>True when as many double-hero cards of the weapon are active as the limit allows.</summary>
    public bool IsDoubleCharacterPowerUpLimitReached(WeaponType weapon)
    {
        int count = 0;
        foreach (var powerUp in _activePowerUps)
        {
            if (powerUp is DoubleCharacterPowerUp doubled && doubled.WeaponType == weapon)
            {
                count++;
            }
        }

        // With a limit of 2, one active card gives false and two give true. A limit of 0 is
        // reached from the start, so no double-hero card is offered.
        return count >= _doubleHeroLimit;
    }

    /// <summary>The lucky chance's two cards, built from the last pick; fewer when the economy cannot make two.</summary>
    public List<PowerUp> GetLuckyChancePowerups()
    {
        var pair = new List<PowerUp>();
        var last = _lastSelectedPowerUp;
        if (last == null)
        {
            return pair;
        }

        // After a new hero, the first card is an upgrade for that hero's weapon: the first
        // suitable weapon line in economy order that is not yet at its maximum, at its next level.
        if (last is AddCharacterPowerUp added)
        {
            foreach (var row in Economy.PowerUps)
            {
                if (row == null || row.PowerUpGroup != PowerUpGroup.Weapon)
                {
                    continue;
                }

                if (TryParseWeapon(row.PowerUpType, out var weapon) && weapon != added.WeaponType)
                {
                    continue;
                }

                var active = FindActive(row.PowerUpType, null, matchP1: false);
                if (active != null && active.IsMaxLevel)
                {
                    continue;
                }

                var card = SafeCreate(row, active == null ? 1 : active.Level + 1);
                if (card != null)
                {
                    pair.Add(card);
                    break;
                }
            }
        }
        else if (!last.IsMaxLevel)
        {
            var next = SafeCreate(last.Economy, last.Level + 1);
            // A missing level makes SetLevel fall back to a lower row, which would offer the same
            // level again. With levels 1 and 3 and a pick at 1, asking for 2 yields a card of
            // level 1, and this check rejects it.
            if (next?.LevelEconomy != null && next.Level == last.Level + 1)
            {
                pair.Add(next);
            }
        }

        var offer = _lastArgs?.PowerUps;
        // The remaining places go to cards of the last offer that were not picked. The candidates
        // are rebuilt on each pass so that one card cannot fill both places; if the pick gave no
        // upgrade, both cards come from here.
        while (pair.Count < 2 && offer != null)
        {
            var candidates = new List<PowerUp>();
            foreach (var card in offer)
            {
                if (!ReferenceEquals(card, last) && !pair.Contains(card))
                {
                    candidates.Add(card);
                }
            }

            if (candidates.Count == 0)
            {
                break;
            }

            pair.Add(candidates[Rng.Range(0, candidates.Count)]);
        }

        return pair;
    }

    /// <summary>Applies a card: heals, spawns heroes, or adds or upgrades an owned power-up and applies it to the heroes.</summary>
    public void ApplyPowerUp(PowerUp card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var heroes = Vars.HeroesOnLevel;
        switch (card)
        {
            // A heal acts once on the heroes present and is not stored, so heroes that spawn later
            // get nothing from it.
            case HealPowerUp heal:
                for (int i = 0; i < heroes.Count; i++)
                {
                    heroes[i].ApplyHeal(heal.HealAmount);
                    SpawnEffect(TeamHealEffect, heroes[i], null);
                }

                return;
            case DoubleCharacterPowerUp doubled:
                _activePowerUps.Add(doubled);
                // The matching heroes are counted before any spawn. Counting while spawning would
                // include the new heroes and never catch up; two heroes of the weapon lead to
                // exactly two spawn requests.
                int count = 0;
                for (int i = 0; i < heroes.Count; i++)
                {
                    if (heroes[i].Weapon.WeaponType == doubled.WeaponType)
                    {
                        count++;
                    }
                }

                for (int i = 0; i < count; i++)
                {
                    SpawnNewHero(doubled.WeaponType);
                }

                return;
            case AddCharacterPowerUp add:
                // The hero itself is the effect, so the card is not added to the active list.
                SpawnNewHero(add.WeaponType);
                return;
            case StatPowerUp:
            case WeaponPowerUp:
                // An offered card already stands one level above the owned one. With level 1 owned
                // and a level 2 card picked, the owned entry is upgraded to 2 and the card only
                // supplies the value for the heroes. Without an owned entry, the card itself
                // becomes the entry.
                var active = FindActive(card.PowerUpType, card.Economy.P1, matchP1: true);
                if (active != null)
                {
                    active.Upgrade();
                }
                else
                {
                    _activePowerUps.Add(card);
                }

                ApplyToHeroes(card, effects: true);
                return;
            default:
                Log.Warning("unsupported power up type: " + card.PowerUpType);
                return;
        }
    }

    private void OnShowPopupRequested(EventRequestShowPopup request)
    {
        // Only the three popups whose contents come from this manager are handled; requests for
        // others are ignored here.
        switch (request.PopupType)
        {
            case PopupType.PowerUpRewardPopup:
                var cards = GetPowerUps(out bool reroll);
                if (cards.Count == 0)
                {
                    // Nothing can be offered (an empty deck, or every line at its maximum): the choice is over at
                    // once instead of showing a popup with nothing to pick.
                    Log.Warning("No power ups available for the offer");
                    ViewEventBus.Publish(new EventPowerUpApplied());
                    break;
                }

                _lastArgs = new PowerUpRewardPopupArgs
                {
                    PowerUps = cards,
                    IsRerollAvailable = reroll,
                    FreeRerollsAmount = Talents?.GetFreePowerUpRerolls() ?? 0,
                };
                PopupManager.Instance?.ShowPopup(PopupType.PowerUpRewardPopup, _lastArgs);
                break;
            case PopupType.LevelPausePopup:
                // The popup receives the live list, not a copy.
                PopupManager.Instance?.ShowPopup(PopupType.LevelPausePopup, _activePowerUps);
                break;
            case PopupType.PowerUpLuckyChancePopup:
                var pair = GetLuckyChancePowerups();
                // The popup needs exactly two cards, so a pair that could be only half filled
                // counts as no offer.
                if (pair.Count != 2)
                {
                    Log.Warning("No power ups available for lucky chance");

                    // Nothing to offer: the lucky chance ends at once, declined, so the choice can go on.
                    ViewEventBus.Publish(new EventPowerupLuckyChanceClosed { IsApplied = false });
                    break;
                }

                PopupManager.Instance?.ShowPopup(PopupType.PowerUpLuckyChancePopup, pair);
                break;
        }
    }

    private void OnPowerUpSelectRequested(EventRequestSelectPowerUp e)
    {
        if (e.PowerUp == null)
        {
            return;
        }

        // Stored before the applied event goes out, because a lucky chance requested in answer to
        // that event is built from this pick.
        _lastSelectedPowerUp = e.PowerUp;
        ApplyPowerUp(e.PowerUp);
        PopupManager.Instance?.HidePopupByType(PopupType.PowerUpRewardPopup);
        ViewEventBus.Publish(new EventPowerUpApplied());
    }

    private void OnRerollPowerUpsRequested(EventRequestRerollPowerUps e)
    {
        if (e.IsFreeReroll)
        {
            // The talent must grant the reroll before new cards are drawn. A refusal leaves the
            // current offer unchanged and does not fall back to a video.
            if (Talents?.TryFreePowerUpReroll() == true)
            {
                RerollPowerUp();
            }

            return;
        }

        // No failure handler is passed: without the reward the offer stays as it is.
        StartVideo(RerollPlacement, RerollPowerUp, null);
    }

    /// <summary>Ends the level's power-ups; a video still out then pays nothing into the next level.</summary>
    public override void Deinit()
    {
        // The claim and the closing flag are cleared at both ends of a level, so a wait left from
        // one level does not block the lucky chance of the next.
        _video.Reset();
        _luckyClosing = false;
        base.Deinit();
    }

    /// <summary>A rewarded video is on screen or its close report is still on its way, or the won cards are being shown.</summary>
    public bool IsVideoInFlight => _video.IsOut || _luckyClosing;

    private void StartVideo(string placement, Action onReward, Action? onFail) => _video.TryStart(Ads, placement, onReward, onFail);

    private void RerollPowerUp()
    {
        // The whole offer is redrawn from a new pool, so a card from the previous offer can come
        // up again. The reroll flag is ignored because the popup is marked as rerolled below.
        var cards = GetPowerUps(out _);
        var popup = PopupManager.Instance?.GetPopupByType(PopupType.PowerUpRewardPopup) as PowerUpRewardPopup;
        if (popup != null)
        {
            popup.SetPowerUps(cards);
            popup.SetRerolled(true);
        }
        else if (_lastArgs != null)
        {
            _lastArgs.PowerUps = cards;
        }
    }

    private void OnCloseLuckyChancePowerupsRequested(EventRequestCloseLuckyChancePowerups e)
    {
        if (IsVideoInFlight)
        {
            // The video's report decides first: closing now would let a late reward apply cards to a chance already ended.
            Log.Info("Lucky chance: a video is still out; the press waits for its report.");
            return;
        }

        if (!e.NeedClaim)
        {
            PopupManager.Instance?.HidePopupByType(PopupType.PowerUpLuckyChancePopup);
            ViewEventBus.Publish(new EventPowerupLuckyChanceClosed { IsApplied = false });
            return;
        }

        // A missing list is treated as an empty one and takes the declined path below.
        var cards = e.PowerUps ?? new List<PowerUp>();
        if (cards.Count == 0)
        {
            // Nothing to win: no video is asked for and the chance ends as declined.
            PopupManager.Instance?.HidePopupByType(PopupType.PowerUpLuckyChancePopup);
            ViewEventBus.Publish(new EventPowerupLuckyChanceClosed { IsApplied = false });
            return;
        }

        // The cards are captured now, so the reward applies the ones shown at the press. On
        // failure the popup stays open.
        StartVideo(LuckyChancePlacement, () => ClaimLuckyChance(cards), OnLuckyChanceVideoFailed);
    }

    private void ClaimLuckyChance(List<PowerUp> cards)
    {
        foreach (var card in cards)
        {
            // Applied directly rather than through the pick handler, so the last selected card
            // stays the same and no EventPowerUpApplied is published for won cards.
            ApplyPowerUp(card);
        }

        // Until the popup closes on the next frame, a press of either button is not heard: the chance is spent.
        _luckyClosing = true;
        // The popup is hidden and the closing event sent one update later, when the cards are
        // already applied and the flag is lowered again.
        CoroutineHelper.NextUpdate(() =>
        {
            _luckyClosing = false;
            PopupManager.Instance?.HidePopupByType(PopupType.PowerUpLuckyChancePopup);
            ViewEventBus.Publish(new EventPowerupLuckyChanceClosed { IsApplied = true, Powerups = cards });
        });
    }

    private static void OnLuckyChanceVideoFailed() =>
        Log.Info("Lucky chance: the video paid nothing; the offer stays open to claim again or close.");

    private List<PowerUpLevelEconomy> GetRandomPowerUps(List<PowerUpLevelEconomy> pool)
    {
        var drawn = new List<PowerUpLevelEconomy>();
        // Only the first card is drawn by group weight; the rest compete across the whole pool.
        // Each draw removes its row, so a row appears at most once, and an empty pool simply adds
        // nothing.
        AddIfAny(drawn, GetPowerUpFirstSlot(pool));
        for (int i = 1; i < _maxPowerUps; i++)
        {
            AddIfAny(drawn, GetPowerUpOtherSlot(pool));
        }

        return drawn;
    }

    private List<PowerUpLevelEconomy> GetHeroesPowerUps(List<PowerUpLevelEconomy> pool)
    {
        var drawn = new List<PowerUpLevelEconomy>();
        for (int i = 0; i < _maxPowerUps; i++)
        {
            // Hero rows are taken first, by index and without regard to their Chance. With two
            // hero rows in the pool, two passes take them, the third finds none, and one place is
            // left for the loop below.
            var heroes = pool.FindAll(static p => p.PowerUpType == PowerUpType.AddCharacter);
            if (heroes.Count == 0)
            {
                continue;
            }

            var pick = heroes[Rng.Range(0, heroes.Count)];
            pool.Remove(pick);
            drawn.Add(pick);
        }

        bool first = true;
        // Fills the remaining places as an ordinary offer would: the first filler by group, later
        // ones from the whole pool.
        while (drawn.Count < _maxPowerUps && pool.Count > 0)
        {
            var next = first ? GetPowerUpFirstSlot(pool) : GetPowerUpOtherSlot(pool);
            first = false;
            if (next == null)
            {
                break;
            }

            drawn.Add(next);
        }

        return drawn;
    }

    /// <summary>A group by the group weights, then a row of that group by the rows' chances; null when there is none.</summary>
    private PowerUpLevelEconomy? GetPowerUpFirstSlot(List<PowerUpLevelEconomy> pool)
    {
        if (pool.Count == 0)
        {
            return null;
        }

        var weights = new List<float>(_powerUpGroupChances.Count);
        foreach (var group in _powerUpGroupChances)
        {
            // A group with nothing left in the pool cannot win the draw.
            weights.Add(pool.Exists(p => p.PowerUpGroup == group.PowerUpGroup) ? group.Chance : 0f);
        }

        int g = RandomUtil.RollChances(weights);
        // Covers a roll that selects no group with a positive weight, for instance when neither
        // weighted group has a row left. The card then comes from the whole pool.
        if (g < 0 || g >= _powerUpGroupChances.Count || weights[g] <= 0f)
        {
            return GetPowerUpOtherSlot(pool);
        }

        var rolled = _powerUpGroupChances[g].PowerUpGroup;
        // Rows compete only within the rolled group, so the number of rows in a group does not
        // change that group's own chance.
        var ofGroup = pool.FindAll(p => p.PowerUpGroup == rolled);
        var pick = Roll(ofGroup);
        if (pick != null)
        {
            pool.Remove(pick);
        }

        return pick;
    }

    private static PowerUpLevelEconomy? GetPowerUpOtherSlot(List<PowerUpLevelEconomy> pool)
    {
        var pick = Roll(pool);
        if (pick != null)
        {
            pool.Remove(pick);
        }

        return pick;
    }

    /// <summary>A row by weight; null for an empty list (the roll gives no index for it).</summary>
    private static PowerUpLevelEconomy? Roll(List<PowerUpLevelEconomy> rows)
    {
        if (rows.Count == 0)
        {
            return null;
        }

        var weights = new float[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            // A negative chance counts as 0, so it cannot distort the weights of the other rows.
            weights[i] = Math.Max(0f, rows[i].Chance);
        }

        int index = RandomUtil.RollChances(weights);
        return index >= 0 && index < rows.Count ? rows[index] : null;
    }

    private static void AddIfAny(List<PowerUpLevelEconomy> list, PowerUpLevelEconomy? row)
    {
        if (row != null)
        {
            list.Add(row);
        }
    }

    /// <summary>The card for a drawn row: the first economy line of its type and P1, or for hero cards a copy of the type's first line naming the weapon.</summary>
    private static PowerUp? MakeCard(PowerUpLevelEconomy row)
    {
        PowerUpEconomy? economy;
        // Hero cards are drawn from copies that carry a weapon name the economy line may not have,
        // so they are found by type alone and the line is copied again with that name.
        if (row.PowerUpType is PowerUpType.AddCharacter or PowerUpType.DoubleCharacterAmount)
        {
            var template = Economy.PowerUps.Find(p => p != null && p.PowerUpType == row.PowerUpType);
            economy = template == null ? null : CopyWithP1(template, row.P1);
        }
        else
        {
            economy = Economy.PowerUps.Find(p => p != null && p.PowerUpType == row.PowerUpType && string.Equals(p.P1, row.P1, StringComparison.Ordinal));
        }

        return economy == null ? null : SafeCreate(economy, row.Level);
    }

    private static PowerUp? SafeCreate(PowerUpEconomy economy, int level)
    {
        // Turns the factory's exception for an unsupported type into a warning and null, so one
        // bad economy line costs a card rather than the whole offer.
        try
        {
            return PowerUpFactory.CreatePowerUp(economy, level);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    private static PowerUpEconomy CopyWithP1(PowerUpEconomy template, string? p1)
    {
        // A copy is made because the template is shared economy data: writing the weapon name into
        // it would rename the line for all later offers.
        var copy = new PowerUpEconomy { PowerUpGroup = template.PowerUpGroup, PowerUpType = template.PowerUpType, P1 = p1 };
        foreach (var level in template.Levels)
        {
            if (level == null)
            {
                continue;
            }

            copy.Levels.Add(CopyLevel(level, p1));
        }

        return copy;
    }

    /// <summary>
    /// P1 is replaced on the level row as well as on the line, because MakeCard later reads the
    /// weapon from the drawn row.
    /// </summary>
    private static PowerUpLevelEconomy CopyLevel(PowerUpLevelEconomy level, string? p1) => new()
    {
        PowerUpGroup = level.PowerUpGroup,
        PowerUpType = level.PowerUpType,
        P1 = p1,
        Level = level.Level,
        Value = level.Value,
        RarityType = level.RarityType,
        Chance = level.Chance,
        Description = level.Description,
        LevelTypes = level.LevelTypes != null ? new(level.LevelTypes) : new(),
    };

    /// <summary>
    /// The economy line of a saved entry: group, type and P1 alike. A double-hero entry saves its weapon's name as
    /// P1 while the economy's line names none, so it is matched by type and rebuilt for that weapon.
    /// </summary>
    private static PowerUpEconomy? FindSavedEconomy(LevelPowerUpModel model)
    {
        var rows = Economy.PowerUps;
        var exact = rows.Find(p => p != null && p.PowerUpGroup == model.PowerUpGroup && p.PowerUpType == model.PowerUpType && string.Equals(p.P1, model.P1, StringComparison.Ordinal));
        if (exact != null)
        {
            return exact;
        }

        // The saved name is parsed without regard to case and written back in the enum's own
        // spelling, so later exact comparisons work. None is refused because it names no weapon to
        // double.
        if (model.PowerUpType == PowerUpType.DoubleCharacterAmount && Enum.TryParse<WeaponType>(model.P1, ignoreCase: true, out var weapon) && weapon != WeaponType.None)
        {
            var template = rows.Find(p => p != null && p.PowerUpGroup == model.PowerUpGroup && p.PowerUpType == PowerUpType.DoubleCharacterAmount);
            if (template != null)
            {
                return CopyWithP1(template, weapon.ToString());
            }
        }

        return null;
    }

    /// <summary>Adds the row's entry at the level after the active power-up's (1 without one); nothing at its maximum.</summary>
    private static bool AddNextLevel(List<PowerUpLevelEconomy> pool, PowerUpEconomy row, PowerUp? active)
    {
        // An owned level 2 looks for level 3, and a line not yet owned looks for level 1. A gap in
        // the levels also ends the line here, since no lower row is taken in its place.
        if (active != null && active.IsMaxLevel)
        {
            return false;
        }

        int next = active == null ? 1 : active.Level + 1;
        var entry = row.Levels.Find(l => l != null && l.Level == next);
        if (entry == null)
        {
            return false;
        }

        pool.Add(entry);
        return true;
    }

    private static void AddCopyForWeapon(List<PowerUpLevelEconomy> pool, PowerUpEconomy row, WeaponType weapon)
    {
        // Takes the first row in list order, whatever its level number, since hero cards do not
        // advance through levels.
        var first = row.Levels.Count > 0 ? row.Levels[0] : null;
        if (first != null)
        {
            pool.Add(CopyLevel(first, weapon.ToString()));
        }
    }

    private PowerUp? FindActive(PowerUpType type, string? p1, bool matchP1)
    {
        // Returns the first match in order of acquisition. Stat and weapon lines have a single
        // entry when they come from picks, because a repeated pick upgrades it.
        foreach (var powerUp in _activePowerUps)
        {
            if (powerUp.PowerUpType == type && (!matchP1 || string.Equals(powerUp.Economy.P1, p1, StringComparison.Ordinal)))
            {
                return powerUp;
            }
        }

        return null;
    }

    private void FillDeck()
    {
        _deck.Clear();
        // Without a heroes' owner the deck stays empty, and so no hero or double-hero rows are
        // made.
        Heroes?.GetBattleDeckWeapons(_deck);
    }

    private static bool IsOnLevel(WeaponType weapon)
    {
        var heroes = Vars.HeroesOnLevel;
        for (int i = 0; i < heroes.Count; i++)
        {
            if (heroes[i].Weapon.WeaponType == weapon)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A weapon with a history entry counts as present even with no hero on the field: its upgrades
    /// stay on offer, and no new-hero card is made for it.
    /// </summary>
    private static bool IsOnLevelOrFallen(WeaponType weapon) => IsOnLevel(weapon) || Vars.HeroesHistory.ContainsKey(weapon);

    /// <summary>
    /// The two enums are linked by member name, not by number, so a weapon's power-up type must be
    /// spelled exactly like the weapon.
    /// </summary>
    private static bool TryParseWeapon(PowerUpType type, out WeaponType weapon) => Enum.TryParse(type.ToString(), false, out weapon);

    /// <summary>A row the offers can use: a known kind with levels; a stat row names a stat. Others are logged and skipped.</summary>
    private static bool IsUsable(PowerUpEconomy? row)
    {
        if (row == null)
        {
            return false;
        }

        string? problem = null;
        // An enum variable can hold a number that has no member, so values from the economy are
        // checked before the switch relies on them.
        if (!Enum.IsDefined(row.PowerUpType) || !Enum.IsDefined(row.PowerUpGroup))
        {
            problem = "unknown kind";
        }
        else if (row.Levels == null || row.Levels.Count == 0)
        {
            problem = "no levels";
        }
        else if (row.PowerUpType == PowerUpType.StatPowerUp && !Enum.TryParse<StatType>(row.P1, false, out _))
        {
            problem = "no stat named " + row.P1;
        }

        if (problem == null)
        {
            return true;
        }

        Log.Warning($"PowerUp row {row.PowerUpGroup} {row.PowerUpType} {row.P1} skipped: {problem}.");
        return false;
    }

    private void SpawnNewHero(WeaponType weapon)
    {
        var hero = Heroes?.SpawnHero(weapon);
        if (hero == null)
        {
            return;
        }

        // The new hero missed the cards picked before it arrived, so the owned ones are replayed
        // on it without effects: stats for any hero, weapon bonuses only for its own weapon.
        foreach (var powerUp in _activePowerUps)
        {
            if (powerUp is StatPowerUp stat)
            {
                hero.ApplyStatPowerUp(stat);
            }
            else if (powerUp is WeaponPowerUp weaponPowerUp && weaponPowerUp.WeaponType == hero.Weapon.WeaponType)
            {
                hero.ApplyWeaponPowerUp(weaponPowerUp);
            }
        }
    }

    private static void ApplyToHeroes(PowerUp powerUp, bool effects)
    {
        var heroes = Vars.HeroesOnLevel;
        // Only stat and weapon power-ups change existing heroes; any other kind passes through
        // without effect.
        if (powerUp is StatPowerUp stat)
        {
            for (int i = 0; i < heroes.Count; i++)
            {
                heroes[i].ApplyStatPowerUp(stat);
                if (effects)
                {
                    SpawnEffect(TeamPowerUpEffect, heroes[i], null);
                }
            }
        }
        else if (powerUp is WeaponPowerUp weapon)
        {
            // The colour is looked up only when effects will be shown. If the settings or the
            // weapon's entry are missing, the tint is null and the effect keeps its own colours.
            Color? tint = effects ? SettingsScriptableObject<ColorSettings>.Asset?.GetWeaponColor(weapon.WeaponType)?.BackColor : null;
            for (int i = 0; i < heroes.Count; i++)
            {
                if (heroes[i].Weapon.WeaponType != weapon.WeaponType)
                {
                    continue;
                }

                heroes[i].ApplyWeaponPowerUp(weapon);
                if (effects)
                {
                    SpawnEffect(WeaponPowerUpEffect, heroes[i], tint);
                }
            }
        }
    }

    private static void SpawnEffect(string path, HeroCharacter hero, Color? tint)
    {
        // The effect is decoration, so a hero without a component view or a missing template skips
        // it while the power-up itself still applies.
        if (hero.GetView() is not Component view || EngineHost.Current?.Templates.Exists(path) != true)
        {
            return;
        }

        // Created inactive and switched on last, so the effect does not show before its parent,
        // position and colour are set.
        var effect = ViewGenerator.GetOrCreateItemView<SimpleVFX>(path, isActiveDefault: false);
        if (effect == null)
        {
            return;
        }

        // Attached to the hero's view so that it moves with the hero; position and scale are then
        // reset because the view may be reused from an earlier effect.
        effect.Transform.SetParent(view.Transform, false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalScale = Vector3.One;
        if (tint is { } colour)
        {
            foreach (var particles in effect.ParticleSystems)
            {
                particles.StartColor = colour;
                particles.StartColorAlt = colour;
            }
        }

        effect.SetViewActive(true);
    }

    private static T? FindService<T>() where T : class
    {
        // Searches by what a service implements, so an interface can be asked for. If several
        // match, the first in the locator's order is taken.
        foreach (var service in ServiceLocator.Services)
        {
            if (service is T match)
            {
                return match;
            }
        }

        return null;
    }
}
