/*
 * Tests how the power-up manager builds offers, applies picks and handles rerolls, lucky chances,
 * resumed saves and revived heroes. PowerUpFixture joins a battle fixture, a heroes service and
 * the manager to fakes for ads, talents and level state. The tests act by direct calls or by
 * publishing requests on ViewEventBus, then look at the manager, the heroes on the level and the
 * fakes. Most use the small economy from Rows, whose order they depend on. Handlers run inside
 * Publish, but a paid lucky chance is announced only on a later frame, so those tests step before
 * checking.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.UI;
using Xunit;

namespace Rondo.Tests.Battle;

/// <summary>A fight fixture with a battle deck, a power-up manager over a small power-up economy and fake ads and talents.</summary>
internal sealed class PowerUpFixture : IDisposable
{
    /// <summary>
    /// Null rows keep the built-in power-ups. The economy and the level type are set before the
    /// heroes service and the manager start, so both begin with the test's data.
    /// </summary>
    public PowerUpFixture(WeaponType[] deck, List<PowerUpEconomy>? rows = null, int doubleLimit = 1)
    {
        F = new BattleFixture();
        // A static hook that outlives this object, which is why Dispose ends with a call to
        // UseProgressService.
        EconomyUtils.IsProgressInited = static () => true;
        var heroes = EconomyUtils.GetEconomy<HeroesEconomy>();
        if (rows != null)
        {
            // The list is emptied and refilled in place, so the economy object passed to LoadFrom
            // below carries the test rows.
            heroes.PowerUps.Clear();
            heroes.PowerUps.AddRange(rows);
        }

        var game = EconomyUtils.GetEconomy<GameEconomy>();
        // Older rows with this id go first, leaving exactly one value for the limit. Constants are
        // stored as text, so the number is written in invariant culture.
        game.Constants.RemoveAll(c => c.id == "DoubleCharacterPowerUpLimit");
        game.Constants.Add(new GameConstantEconomy { id = "DoubleCharacterPowerUpLimit", value = doubleLimit.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        F.Vars.LevelType.Value = LevelType.Default;

        var progress = new ProgressData();
        int id = 1;
        // Slots are numbered from 1 in deck order: Sword and Dagger get slots 1 and 2, both at
        // level 1.
        foreach (var kind in deck)
        {
            progress.Heroes.Add(new MetaHeroModel { HeroType = kind, IsUnlocked = true });
            progress.BattleDeck.Add(new BattleDeckSlotModel { SlotId = id++, WeaponType = kind, Level = 1 });
        }

        // Every other hero stays locked, so no free slot takes one.
        foreach (var row in heroes.Heroes)
        {
            if (Array.IndexOf(deck, row.WeaponType) < 0)
            {
                progress.Heroes.Add(new MetaHeroModel { HeroType = row.WeaponType, IsUnlocked = false });
            }
        }

        Heroes = new HeroesService();
        Heroes.LoadFrom(progress, heroes, 4);
        Heroes.NewLevelLoaded();
        // The fakes come from property initialisers, which run before the constructor body, so
        // they exist by now. They have to be assigned before Init.
        Manager = new PowerUpManager { Heroes = Heroes, Ads = Ads, Talents = Talents, LevelState = Level };
        Manager.Init();
    }

    public BattleFixture F { get; }

    public HeroesService Heroes { get; }

    public PowerUpManager Manager { get; }

    public FakeRewardedVideos Ads { get; } = new();

    public FakeTalents Talents { get; } = new();

    public FakeLevelState Level { get; } = new();

    public List<EventPowerupLuckyChanceClosed> LuckyClosed { get; } = new();

    /// <summary>
    /// Recording is opt-in: LuckyClosed stays empty unless a test calls this before the event it
    /// waits for.
    /// </summary>
    public void ListenLucky() => ViewEventBus.Subscribe<EventPowerupLuckyChanceClosed>(LuckyClosed.Add);

    /// <summary>
    /// The weapon must be one the service can spawn. The null is only suppressed here, so a refusal
    /// would surface later, where the hero is used.
    /// </summary>
    public HeroCharacter Spawn(WeaponType kind) => Heroes.SpawnHero(kind)!;

    /// <summary>
    /// The manager is shut down while the battle fixture is still alive, then the fixture goes, and
    /// the economy's static hook is handled last.
    /// </summary>
    public void Dispose()
    {
        Manager.Deinit();
        F.Dispose();
        EconomyUtils.UseProgressService();
    }
}

/// <summary>
/// Answers a video request inside the call itself, paid or failed according to Pays. With Holds
/// set, it stores the callbacks until Report, whatever Pays says. The close callback is not
/// invoked.
/// </summary>
internal sealed class FakeRewardedVideos : IRewardedVideoService
{
    private readonly List<(Action? Reward, Action? Fail)> _held = new();

    public bool Pays { get; set; } = true;

    /// <summary>Videos are kept open until <see cref="Report"/> answers them, as a close report still on its way.</summary>
    public bool Holds { get; set; }

    public List<string> Placements { get; } = new();

    public bool IsRewardedVideoAvailable => true;

    /// <summary>Answers every held video, oldest first: paid or not.</summary>
    public void Report(bool paid)
    {
        // The list is copied and cleared before the callbacks run, so a callback that starts
        // another held video neither disturbs this loop nor gets answered by it.
        var held = _held.ToList();
        _held.Clear();
        foreach (var (reward, fail) in held)
        {
            (paid ? reward : fail)?.Invoke();
        }
    }

    public void StartRewardedVideo(string placement, Action? rewardCallback, Action? closeVideoCallback, Action? failVideoCallback)
    {
        // Recorded before the outcome is known, so the count is of videos started, including
        // unpaid and held ones.
        Placements.Add(placement);
        if (Holds)
        {
            _held.Add((rewardCallback, failVideoCallback));
        }
        else if (Pays)
        {
            rewardCallback?.Invoke();
        }
        else
        {
            failVideoCallback?.Invoke();
        }
    }
}

internal sealed class FakeTalents : IPowerUpTalents
{
    public int Free { get; set; }

    public int GetFreePowerUpRerolls() => Free;

    /// <summary>
    /// With Free at 1, the first call returns true and leaves 0, and the next returns false and
    /// still leaves 0.
    /// </summary>
    public bool TryFreePowerUpReroll()
    {
        if (Free <= 0)
        {
            return false;
        }

        Free--;
        return true;
    }
}

internal sealed class FakeLevelState : IPowerUpLevelState
{
    public bool IsHeroesPowerUpsMilestone { get; set; }
}

public sealed class PowerUpTests
{
    /// <summary>
    /// Used when a line names no level types. It includes Default, the level type the fixture sets,
    /// so such lines can be offered.
    /// </summary>
    private static readonly List<LevelType> All = new() { LevelType.Default, LevelType.BossLevel };

    /// <summary>
    /// Builds a line with levels 1 to the given count, so level n sits at index n - 1. Values rise
    /// by a tenth: 1.1, 1.2 and 1.3 for three levels. The {0} in the hero text is filled in by the
    /// card.
    /// </summary>
    private static PowerUpEconomy Line(PowerUpGroup group, PowerUpType type, string? p1, int levels, float chance = 10f, List<LevelType>? types = null)
    {
        var line = new PowerUpEconomy { PowerUpGroup = group, PowerUpType = type, P1 = p1 };
        for (int i = 1; i <= levels; i++)
        {
            line.Levels.Add(new PowerUpLevelEconomy
            {
                PowerUpGroup = group, PowerUpType = type, P1 = p1, Level = i, Value = i * 0.1f + 1f, Chance = chance,
                RarityType = RarityType.Common, Description = type is PowerUpType.AddCharacter ? "New hero: {0}" : "Level " + i, LevelTypes = types ?? All,
            });
        }

        return line;
    }

    /// <summary>
    /// The tests pick rows by index: 0 is Health, 1 Damage, 4 HealTeam1 and 5 Sword. The expected
    /// pools also follow this order, so add new rows at the end or adjust both. Each call creates
    /// new objects.
    /// </summary>
    private static List<PowerUpEconomy> Rows() => new()
    {
        Line(PowerUpGroup.General, PowerUpType.StatPowerUp, "Health", 3),
        Line(PowerUpGroup.General, PowerUpType.StatPowerUp, "Damage", 3),
        Line(PowerUpGroup.General, PowerUpType.AddCharacter, "", 1),
        Line(PowerUpGroup.General, PowerUpType.DoubleCharacterAmount, "", 1),
        Line(PowerUpGroup.General, PowerUpType.HealTeam1, "", 1),
        Line(PowerUpGroup.Weapon, PowerUpType.Sword, "", 3),
        Line(PowerUpGroup.Weapon, PowerUpType.Dagger, "", 3),
        Line(PowerUpGroup.Weapon, PowerUpType.Bow, "", 3, types: new List<LevelType> { LevelType.RescuePrison }),
    };

    /// <summary>
    /// Gives short labels for comparing pools, such as StatPowerUp:Health@1, or Sword@1 when P1 is
    /// null or empty.
    /// </summary>
    private static string Name(PowerUpLevelEconomy row) => row.PowerUpType + (string.IsNullOrEmpty(row.P1) ? "" : ":" + row.P1) + "@" + row.Level;

    [Fact]
    public void The_first_offer_has_one_hero_card_per_deck_weapon_and_no_reroll()
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword, WeaponType.Dagger }, Rows());
        // With nobody on the field, the single AddCharacter line, whose P1 is empty, becomes one
        // card per deck weapon with P1 set to that weapon.
        var cards = p.Manager.GetPowerUps(out bool reroll);

        Assert.False(reroll);
        Assert.Equal(2, cards.Count);
        Assert.All(cards, c => Assert.IsType<AddCharacterPowerUp>(c));
        // Sorted by enum value, so the test does not depend on the order in which the cards were
        // drawn.
        Assert.Equal(new[] { WeaponType.Sword, WeaponType.Dagger }, cards.Select(c => ((AddCharacterPowerUp)c).WeaponType).OrderBy(w => w));
        Assert.Equal("New hero: Sword", cards.First(c => c.Economy.P1 == "Sword").GetPowerUpDescription());
    }

    [Fact]
    public void The_pool_offers_weapons_on_the_field_or_fallen_each_line_at_its_next_level_and_only_for_the_level_type()
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword, WeaponType.Dagger, WeaponType.Bow }, Rows());

        // Nobody on the field: no weapon qualifies, so every deck weapon's line is added (the Bow line only in prisons).
        Assert.Equal(
            new[] { "StatPowerUp:Health@1", "StatPowerUp:Damage@1", "HealTeam1@1", "Sword@1", "Dagger@1" },
            p.Manager.GetPowerUpPool(false).Select(Name));

        // With a Sword on the field, the Dagger weapon line drops out, and the true argument below
        // lets in the hero cards. Bow gets a hero card although its weapon line is limited to
        // another level type.
        p.Spawn(WeaponType.Sword);
        p.Manager.ApplyPowerUp(PowerUpFactory.CreatePowerUp(Rows()[0], 1)); // Health 1
        // Applying the same line again raises the entry already active and adds no second one, so
        // the pool moves on to Health level 3.
        p.Manager.ApplyPowerUp(PowerUpFactory.CreatePowerUp(Rows()[0], 2)); // picked again: the active one rises to 2
        var pool = p.Manager.GetPowerUpPool(true).Select(Name).ToList();
        Assert.Equal(
            new[] { "StatPowerUp:Health@3", "StatPowerUp:Damage@1", "AddCharacter:Dagger@1", "AddCharacter:Bow@1", "DoubleCharacterAmount:Sword@1", "HealTeam1@1", "Sword@1" },
            pool);
        Assert.Equal(2, Assert.Single(p.Manager.ActivePowerUps).Level);

        // A fallen hero's weapon stays offerable; a line at its maximum is not.
        p.F.Vars.HeroesHistory[WeaponType.Dagger] = new LevelHeroModel { WeaponType = WeaponType.Dagger };
        p.Manager.ApplyPowerUp(PowerUpFactory.CreatePowerUp(Rows()[0], 3));
        pool = p.Manager.GetPowerUpPool(false).Select(Name).ToList();
        Assert.DoesNotContain(pool, n => n.StartsWith("StatPowerUp:Health", StringComparison.Ordinal));
        Assert.Contains("Dagger@1", pool);
    }

    [Fact]
    public void Double_hero_doubles_the_weapons_heroes_until_its_limit()
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword }, Rows(), doubleLimit: 1);
        p.Spawn(WeaponType.Sword);
        p.Spawn(WeaponType.Sword);
        // Single holds because Sword is the only weapon on the field and so yields the only
        // doubling card.
        var card = p.Manager.GetPowerUpPool(true).Single(r => r.PowerUpType == PowerUpType.DoubleCharacterAmount);

        p.Manager.Cheat_AddPowerUp(card);

        // Two Swords become four, one extra for each. With the limit at 1, the card is then gone
        // from the pool.
        Assert.Equal(4, p.F.Vars.HeroesOnLevel.Count(h => h.Weapon.WeaponType == WeaponType.Sword));
        Assert.Equal("Sword", Assert.Single(p.Manager.ActivePowerUps).Economy.P1);
        Assert.DoesNotContain(p.Manager.GetPowerUpPool(true), r => r.PowerUpType == PowerUpType.DoubleCharacterAmount);
    }

    [Fact]
    public void A_pool_shorter_than_the_offer_gives_fewer_cards_and_an_empty_group_never_wins_the_first_slot()
    {
        // The economy has a General line only, so the Weapon group is empty. Spawning the hero
        // first takes the manager past the opening offer of hero cards.
        using var p = new PowerUpFixture(new[] { WeaponType.Sword }, new List<PowerUpEconomy> { Line(PowerUpGroup.General, PowerUpType.HealTeam1, "", 1) });
        p.Spawn(WeaponType.Sword);
        // Drawing involves chance, so the offer is repeated to give a wrong pick of the empty
        // group many occasions to show.
        for (int i = 0; i < 20; i++)
        {
            var cards = p.Manager.GetPowerUps(out bool reroll);
            Assert.True(reroll);
            Assert.IsType<HealPowerUp>(Assert.Single(cards));
        }
    }

    [Fact]
    public void An_offer_with_nothing_to_offer_ends_the_choice_at_once()
    {
        var rows = new List<PowerUpEconomy> { Line(PowerUpGroup.General, PowerUpType.StatPowerUp, "Health", 1) };
        using var p = new PowerUpFixture(new[] { WeaponType.Sword }, rows);
        p.Spawn(WeaponType.Sword);
        p.Manager.ApplyPowerUp(PowerUpFactory.CreatePowerUp(rows[0], 1)); // the only line is now at its maximum
        int applied = 0;
        ViewEventBus.Subscribe<EventPowerUpApplied>(_ => applied++);

        // The manager answers this request itself. Finding no cards, it reports the choice as
        // applied so that whoever waits for it can go on, and it creates no popup arguments.
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.PowerUpRewardPopup));

        Assert.Equal(1, applied);
        Assert.Null(p.Manager.LastArgs);
    }

    [Theory]
    [InlineData(true, 1, true, true, 0)]   // free reroll with a free reroll left: rerolled, one used
    [InlineData(true, 0, true, false, 0)]  // free reroll without one: nothing
    [InlineData(false, 0, true, true, 0)]  // ad reroll, watched: rerolled
    [InlineData(false, 0, false, false, 0)] // ad reroll, closed early: nothing
    public void The_reroll_table(bool free, int freeLeft, bool adPays, bool rerolled, int freeAfter)
    {
        // Each row first opens an offer, then asks for one reroll. The talents and ads are set
        // before the offer, because it copies the number of free rerolls into its arguments.
        using var p = new PowerUpFixture(new[] { WeaponType.Sword }, Rows());
        p.Spawn(WeaponType.Sword);
        p.Talents.Free = freeLeft;
        p.Ads.Pays = adPays;
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.PowerUpRewardPopup));
        var args = p.Manager.LastArgs!;
        Assert.Equal(freeLeft, args.FreeRerollsAmount);
        var first = args.PowerUps;

        ViewEventBus.Publish(new EventRequestRerollPowerUps { IsFreeReroll = free });

        // A reroll puts a new list into the arguments, so the same reference means that nothing
        // was rerolled.
        Assert.Equal(rerolled, !ReferenceEquals(first, p.Manager.LastArgs!.PowerUps));
        Assert.Equal(freeAfter, p.Talents.Free);
        // A free request starts no video, even when no free reroll is left. An ad request starts
        // one even if it is then closed early.
        Assert.Equal(free ? Array.Empty<string>() : new[] { PowerUpManager.RerollPlacement }, p.Ads.Placements);
    }

    [Fact]
    public void Lucky_chance_after_a_new_hero_offers_its_weapon_and_a_card_of_the_last_offer_and_applies_both_for_a_video()
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword, WeaponType.Dagger }, Rows());
        p.ListenLucky();
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.PowerUpRewardPopup));
        var offer = p.Manager.LastArgs!.PowerUps;
        var sword = offer.Single(c => c.Economy.P1 == "Sword");
        ViewEventBus.Publish(new EventRequestSelectPowerUp { PowerUp = sword });
        Assert.Single(p.F.Vars.HeroesOnLevel);

        // The first card is the weapon line of the hero just picked. The second comes from the
        // cards left in the last offer, and with two cards and Sword taken that can only be
        // Dagger.
        var pair = p.Manager.GetLuckyChancePowerups();
        Assert.Equal(2, pair.Count);
        Assert.Equal(PowerUpType.Sword, pair[0].PowerUpType);
        Assert.Equal("Dagger", pair[1].Economy.P1);

        // Pays is true by default, so the reward arrives inside this call and both cards are
        // applied at once: the Dagger hero makes two on the level.
        ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = pair, NeedClaim = true });
        Assert.Equal(2, p.F.Vars.HeroesOnLevel.Count);
        Assert.Empty(p.LuckyClosed); // announced on the next frame
        p.F.Step(2);
        var closed = Assert.Single(p.LuckyClosed);
        Assert.True(closed.IsApplied);
        Assert.Same(pair, closed.Powerups);
        Assert.Equal(new[] { PowerUpManager.LuckyChancePlacement }, p.Ads.Placements);
    }

    [Fact]
    public void Lucky_chance_declined_unpaid_or_impossible_ends_as_not_applied_or_stays_open()
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword }, Rows());
        p.ListenLucky();

        // No pick yet: no pair can be built, and the chance ends at once as declined.
        using (var log = Log.Capture())
        {
            ViewEventBus.Publish(new EventRequestShowPopup(PopupType.PowerUpLuckyChancePopup));
            Assert.True(log.Contains("No power ups available for lucky chance"));
        }

        Assert.False(Assert.Single(p.LuckyClosed).IsApplied);

        p.Ads.Pays = false;
        // Row 4 is the HealTeam1 line. A hand-made list is enough, since the close request brings
        // its own cards.
        var cards = new List<PowerUp> { PowerUpFactory.CreatePowerUp(Rows()[4], 1) };
        ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = cards, NeedClaim = true });
        p.F.Step(2);
        Assert.Single(p.LuckyClosed); // the video did not pay: still open, nothing announced

        // Declining needs no video and is announced inside Publish, so no frame is stepped before
        // the check.
        ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = cards, NeedClaim = false });
        Assert.Equal(2, p.LuckyClosed.Count);
        Assert.False(p.LuckyClosed[1].IsApplied);

        // A claim of nothing asks for no video and ends as declined.
        ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = new List<PowerUp>(), NeedClaim = true });
        Assert.Equal(3, p.LuckyClosed.Count);
        Assert.False(p.LuckyClosed[2].IsApplied);
        // Only the unpaid claim reached the ads; neither the decline nor the empty claim did.
        Assert.Single(p.Ads.Placements);
    }

    /// <summary>A Sword pick from a Sword and Dagger deck, its lucky-chance pair, and videos that wait for the test's report.</summary>
    private static List<PowerUp> HeldLuckyChance(PowerUpFixture p)
    {
        // The deck must contain Sword, and no hero may be on the field yet, so that the first
        // offer has a Sword hero card to pick. Holds is switched on last, so only videos started
        // by the caller are kept waiting.
        p.ListenLucky();
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.PowerUpRewardPopup));
        ViewEventBus.Publish(new EventRequestSelectPowerUp { PowerUp = p.Manager.LastArgs!.PowerUps.Single(c => c.Economy.P1 == "Sword") });
        p.Ads.Holds = true;
        return p.Manager.GetLuckyChancePowerups();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lucky_chance_claim_pressed_again_while_its_video_reports_starts_one_video_and_pays_once(bool paid)
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword, WeaponType.Dagger }, Rows());
        var pair = HeldLuckyChance(p);

        var claim = new EventRequestCloseLuckyChancePowerups { PowerUps = pair, NeedClaim = true };
        ViewEventBus.Publish(claim);
        // While the first video is open, both a second claim and a decline are ignored: one
        // placement, and nothing announced.
        ViewEventBus.Publish(claim);
        ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = pair, NeedClaim = false });
        Assert.Single(p.Ads.Placements);
        Assert.True(p.Manager.IsVideoInFlight);
        Assert.Empty(p.LuckyClosed);

        p.Ads.Report(paid);
        p.F.Step(2);
        Assert.False(p.Manager.IsVideoInFlight);
        if (paid)
        {
            Assert.Equal(2, p.F.Vars.HeroesOnLevel.Count);
            Assert.True(Assert.Single(p.LuckyClosed).IsApplied);
            // Applying the pair twice would have raised the Sword line to level 2, so level 1
            // shows a single payment.
            Assert.Equal(1, p.Manager.ActivePowerUps.Single(a => a.PowerUpType == PowerUpType.Sword).Level);
            return;
        }

        // Unpaid: nothing applied, the offer still open and answering both buttons.
        Assert.Single(p.F.Vars.HeroesOnLevel);
        Assert.Empty(p.LuckyClosed);
        // Videos now answer at once and Pays is still true, so the repeated claim goes through on
        // a second placement.
        p.Ads.Holds = false;
        ViewEventBus.Publish(claim);
        Assert.Equal(2, p.Ads.Placements.Count);
        p.F.Step(2);
        Assert.True(Assert.Single(p.LuckyClosed).IsApplied);
        Assert.Equal(2, p.F.Vars.HeroesOnLevel.Count);
    }

    [Fact]
    public void A_video_report_that_comes_after_the_level_ended_pays_nothing()
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword, WeaponType.Dagger }, Rows());
        var pair = HeldLuckyChance(p);
        ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = pair, NeedClaim = true });
        p.Manager.Deinit();
        // The manager is started again before the report arrives, so being stopped cannot be what
        // blocks the reward. The late callback has to be recognised as belonging to the earlier
        // run.
        p.Manager.Init();
        p.Ads.Report(paid: true);
        p.F.Step(2);
        // The one hero is the Sword picked before the video, so the Dagger from the pair was not
        // added.
        Assert.Single(p.F.Vars.HeroesOnLevel);
        Assert.Empty(p.Manager.ActivePowerUps);
        Assert.Empty(p.LuckyClosed);
    }

    [Fact]
    public void Resume_restores_saved_entries_including_double_heroes_and_skips_unknown_ones()
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword }, Rows());
        var hero = p.Spawn(WeaponType.Sword);
        float damage = hero.GetStat(StatType.Damage);
        using var log = Log.Capture();

        // Four saved entries give three active ones. Sword at level 9 is brought down to the
        // line's last level, 3, and Luck matches no line and is skipped; both cases are logged.
        p.Manager.CreatePowerUps(new List<LevelPowerUpModel>
        {
            new() { PowerUpGroup = PowerUpGroup.General, PowerUpType = PowerUpType.StatPowerUp, P1 = "Damage", Level = 2 },
            new() { PowerUpGroup = PowerUpGroup.General, PowerUpType = PowerUpType.DoubleCharacterAmount, P1 = "Sword", Level = 1 },
            new() { PowerUpGroup = PowerUpGroup.Weapon, PowerUpType = PowerUpType.Sword, P1 = "", Level = 9 },
            new() { PowerUpGroup = PowerUpGroup.General, PowerUpType = PowerUpType.StatPowerUp, P1 = "Luck", Level = 1 },
        });

        Assert.Equal(new[] { "StatPowerUp:Damage@2", "DoubleCharacterAmount:Sword@1", "Sword@3" }, p.Manager.ActivePowerUps.Select(a => Name(a.LevelEconomy!)));
        // The restored Damage entry also reaches a hero who was already on the field.
        Assert.True(hero.GetStat(StatType.Damage) > damage);
        Assert.True(log.Contains("Economy not found for power up: StatPowerUp, Luck"));
        Assert.True(log.Contains("has no level 9"));
        Assert.Single(p.F.Vars.HeroesOnLevel); // a restored double-hero entry spawns nobody
    }

    [Fact]
    public void A_revived_hero_regains_its_weapon_power_ups_and_a_new_hero_gets_both()
    {
        using var p = new PowerUpFixture(new[] { WeaponType.Sword, WeaponType.Dagger }, Rows());
        var sword = p.Spawn(WeaponType.Sword);
        float baseDamage = sword.GetStat(StatType.Damage);
        p.Manager.ApplyPowerUp(PowerUpFactory.CreatePowerUp(Rows()[1], 1)); // Damage ×1.1 to the team
        p.Manager.ApplyPowerUp(PowerUpFactory.CreatePowerUp(Rows()[5], 1)); // Sword weapon level 1
        Assert.True(sword.GetStat(StatType.Damage) > baseDamage);
        sword.ForceDestroy();

        var back = p.Heroes.ReviveHero(WeaponType.Sword, usedRv: true)!;
        // Index 1 is the Sword weapon power-up, the second one applied. The revived hero gets that
        // same object back, not a copy.
        Assert.Same(p.Manager.ActivePowerUps[1], back.Weapon.WeaponPowerUp);
        // The damage equals the value before any power-up, so the team's 1.1 bonus is not put on a
        // revived hero again.
        Assert.Equal(baseDamage, back.GetStat(StatType.Damage));

        // Sword is already on the field and heroes outside the deck are locked, so the first hero
        // card is the Dagger.
        var card = p.Manager.GetPowerUpPool(true).First(r => r.PowerUpType == PowerUpType.AddCharacter);
        p.Manager.Cheat_AddPowerUp(card);
        var dagger = p.F.Vars.HeroesOnLevel.Single(h => h.Weapon.WeaponType == WeaponType.Dagger);
        // The active weapon line belongs to Sword, so the new Dagger has no weapon power-up. It
        // does get the team bonus, its own row value times 1.1.
        Assert.Null(dagger.Weapon.WeaponPowerUp);
        var daggerRow = dagger.Economy!.Stats.First(s => s.StatType == StatType.Damage).StatValue;
        Assert.Equal(daggerRow * 1.1f, dagger.GetStat(StatType.Damage), 3);
    }

    [Fact]
    public void Cards_of_each_kind_come_from_the_factory_and_an_unknown_kind_fails()
    {
        var rows = Rows();
        Assert.IsType<StatPowerUp>(PowerUpFactory.CreatePowerUp(rows[0], 1));
        Assert.IsType<HealPowerUp>(PowerUpFactory.CreatePowerUp(rows[4], 1));
        var weapon = Assert.IsType<WeaponPowerUp>(PowerUpFactory.CreatePowerUp(rows[5], 1));
        Assert.Equal(WeaponType.Sword, weapon.WeaponType);
        weapon.Upgrade();
        weapon.Upgrade();
        Assert.True(weapon.IsMaxLevel);
        // Two upgrades take the card from level 1 to 3, its maximum, and this third one changes
        // nothing. WeaponValue then comes from index 2, the row of level 3.
        weapon.Upgrade();
        Assert.Equal(3, weapon.Level);
        Assert.Equal(rows[5].Levels[2].Value, weapon.WeaponValue);
        Assert.Equal("Level 1", PowerUpFactory.CreatePowerUp(rows[0], 1).GetPowerUpDescription());
        // C# lets any integer be cast to an enum, so this builds a kind that is not defined and
        // the factory must reject it.
        var bad = new PowerUpEconomy { PowerUpGroup = PowerUpGroup.General, PowerUpType = (PowerUpType)77 };
        Assert.Throws<ArgumentOutOfRangeException>(() => PowerUpFactory.CreatePowerUp(bad, 1));
    }
}
