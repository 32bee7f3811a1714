using System.Globalization;
using System.Text;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Balance;

/// <summary>What one level cost a campaign player: its attempts, the coins they paid, the deck's power before the
/// first one, the game minutes they took, and the share of the level's enemy health the first attempt destroyed.</summary>
public sealed record LevelRecord(int Level, string Type, int Attempts, long Coins, int Power, double Minutes, double FirstShare, bool Won)
{
    public string Row() => string.Format(CultureInfo.InvariantCulture, "| {0,2} | {1,-12} | {2,2} | {3,6} | {4,6} | {5,6:0.0} | {6,5:0.00} |", Level, Type, Attempts, Coins, Power, Minutes, FirstShare);
}

/// <summary>
/// A player of the whole campaign from a fresh save, headless on a fixed seed. Every power-up offer gets a new hero
/// first, else the strongest stat card; after every attempt all hero experience goes on deck slots (the lowest slot
/// first) and all coins on the deck's worn gear (the lowest piece first). No talents, no swaps, no day passing; a lost
/// level is tried again. With <c>takeAds</c> it takes every rewarded ad a level offers: the lucky chance, the last
/// chance, the doubled coins of a win and the loss bonus; without, it declines them. Interstitials are sat through.
/// </summary>
public sealed class CampaignPlayer : IDisposable
{
    public const int FramesPerMinute = 60 * 60;

    private readonly FlowGame _game;
    private readonly bool _takeAds;
    private readonly Dictionary<EnemyCharacter, (float Max, float Now)> _enemies = new();
    private long _frames;

    public CampaignPlayer(int seed, bool takeAds)
    {
        _takeAds = takeAds;
        _game = new FlowGame(randomSeed: seed, draw: false);
        _game.BootToCampaign();
    }

    public FlowGame Game => _game;

    /// <summary>Game minutes played so far.</summary>
    public double Minutes => _frames / (double)FramesPerMinute;

    /// <summary>Plays levels from the next one up to <paramref name="lastLevel"/>; gives up a level after <paramref name="maxAttempts"/>.</summary>
    public List<LevelRecord> Play(int lastLevel, int maxAttempts = 12)
    {
        var records = new List<LevelRecord>();
        while (Get.ViewVars.NextLevelToPlay is { } next && next.LevelId <= lastLevel && !_game.Progress.CompletedLevels.Contains(next.LevelId))
        {
            int level = next.LevelId;
            string type = next.LevelType.ToString();
            int attempts = 0;
            long coins = 0;
            double firstShare = 0;
            long startFrames = _frames;
            Spend();
            int power = ServiceLocator.Get<BattlePowerService>()!.UpdateBattlePower(false);
            bool won = false;
            while (!won && attempts < maxAttempts)
            {
                attempts++;
                long before = Coins();
                double share = PlayAttempt(level);
                coins += Coins() - before;
                won = _game.Progress.CompletedLevels.Contains(level);
                if (attempts == 1)
                {
                    // A won level destroyed every enemy, whatever the last look saw.
                    firstShare = won ? 1.0 : share;
                }

                Spend();
            }

            records.Add(new LevelRecord(level, type, attempts, coins, power, (_frames - startFrames) / (double)FramesPerMinute, firstShare, won));
            if (!won)
            {
                break;
            }
        }

        return records;
    }

    /// <summary>Plays <paramref name="minutes"/> of game time from where the player is, level after level.</summary>
    public void PlayFor(double minutes)
    {
        long until = _frames + (long)(minutes * FramesPerMinute);
        while (_frames < until && Get.ViewVars.NextLevelToPlay is { } next)
        {
            Spend();
            PlayAttempt(next.LevelId, until);
            Spend();
        }
    }

    public static string Table(IEnumerable<LevelRecord> records)
    {
        var text = new StringBuilder();
        text.AppendLine("| lv | type         | at |  coins |  power |    min | share |");
        text.AppendLine("|---:|:-------------|---:|-------:|-------:|-------:|------:|");
        foreach (var r in records)
        {
            text.AppendLine(r.Row());
        }

        return text.ToString();
    }

    public void Dispose() => _game.Dispose();

    private static long Coins() => ServiceLocator.Get<CurrencySystem>()!.GetCurrency(CurrencyType.Soft);

    /// <summary>One attempt from the campaign screen back to it; the share of the level's enemy health destroyed.</summary>
    private double PlayAttempt(int level, long untilFrame = long.MaxValue)
    {
        ReachCampaign();
        _enemies.Clear();
        _game.Click("StartButton");
        Advance(3);
        Assert.True(Run(() => LevelGame.InLevel, 900), $"Level {level} did not start.");
        double total = LevelHealth(level);
        bool left = Run(() => !LevelGame.InLevel && Get.ViewVars.CurrentStage.Value == StageName.Meta, 60 * FramesPerMinute, untilFrame, inLevel: true);
        Assert.True(left || _frames >= untilFrame, $"Level {level} did not end within an hour of game time (sub-stage {LevelGame.SubStage}).");
        double destroyed = _enemies.Values.Sum(e => e.Max - Math.Max(0f, e.Now));
        // Enemies a boss calls in come on top of the waves' own.
        total = Math.Max(total, _enemies.Values.Sum(e => (double)e.Max));
        return total <= 0 ? 0 : Math.Min(1.0, destroyed / total);
    }

    /// <summary>The health of every enemy of the level's waves, from the level data.</summary>
    private static double LevelHealth(int level)
    {
        var economy = Get.LevelViewVars.LevelEconomy;
        if (economy is not Rondo.Persistence.Economy.LevelEconomy row)
        {
            return 0;
        }

        var enemies = Rondo.Persistence.Economy.EconomyUtils.GetLevelsEconomy().Enemies;
        double total = 0;
        foreach (var wave in row.Waves)
        {
            foreach (var setup in wave.EnemySetup)
            {
                var enemy = enemies.Find(e => e.EnemyId == setup.EnemyId);
                total += setup.EnemyCount * (enemy == null ? 0 : BattleStats.Find(enemy.Stats, StatType.Health));
            }
        }

        return total;
    }

    private void ReachCampaign()
    {
        Assert.True(Run(() => _game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta && !AnyPopup(), 60 * 60),
            "The campaign screen never came back.");
    }

    private bool AnyPopup() => Closable.Any(t => Opened(t) != null);

    /// <summary>Steps frames, answering what shows, until <paramref name="until"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    private bool Run(Func<bool> until, int maxFrames, long untilFrame = long.MaxValue, bool inLevel = false)
    {
        for (int i = 0; i < maxFrames && _frames < untilFrame; i++)
        {
            if (until())
            {
                return true;
            }

            if (inLevel)
            {
                Watch();
            }

            if (!Answer())
            {
                Advance(1);
            }
        }

        return until();
    }

    private void Advance(int frames)
    {
        _game.Step(frames);
        _frames += frames;
    }

    private readonly List<EnemyCharacter> _gone = new();

    private void Watch()
    {
        var onLevel = Get.LevelViewVars.EnemiesOnLevel;
        foreach (var enemy in onLevel)
        {
            _enemies[enemy] = (enemy.BaseHealth, enemy.ViewOrigin.Health.Value);
        }

        // An enemy that left the field while the fight goes on was struck down (its last blow fell between two looks).
        if (LevelGame.SubStage is SubStageName.LevelFail or SubStageName.LastChance or SubStageName.LevelComplete || !LevelGame.InLevel)
        {
            return;
        }

        _gone.Clear();
        foreach (var (enemy, health) in _enemies)
        {
            if (health.Now > 0 && !onLevel.Contains(enemy))
            {
                _gone.Add(enemy);
            }
        }

        foreach (var enemy in _gone)
        {
            _enemies[enemy] = (_enemies[enemy].Max, 0f);
        }
    }

    /// <summary>Answers the ad or popup on screen, if any, as the player would; true when it did something.</summary>
    private bool Answer()
    {
        var network = (LocalAdNetwork)LocalAdNetwork.Current;
        if (network.IsShowing)
        {
            var overlay = network.Overlay!;
            if (overlay.IsComplete && overlay.CloseButton!.SceneObject.ActiveInHierarchy)
            {
                _game.Click("AdCloseButton");
                _frames += 3;
                return true;
            }

            return false;
        }

        var popups = _game.Popups;
        if (Opened(PopupType.PowerUpRewardPopup) is PowerUpRewardPopup offer && offer.Args is { } args)
        {
            return Click(PowerUpCardIndex(args.PowerUps));
        }

        if (Opened(PopupType.PowerUpLuckyChancePopup) != null)
        {
            return Click(_takeAds && Get.ViewVars.IsRewardedVideoAvailable.Value ? "LuckyClaimButton" : "LuckyCloseButton");
        }

        if (Opened(PopupType.PowerUpLuckyChanceRewardPopup) != null)
        {
            return Click("LuckyRewardCloseButton");
        }

        if (Opened(PopupType.LastChancePopup) != null)
        {
            return Click(_takeAds && Get.ViewVars.IsRewardedVideoAvailable.Value ? "ReviveButton" : "Close");
        }

        if (Opened(PopupType.LevelWinPopup) is LevelWinPopup)
        {
            return Click(_takeAds && Active("AdsButton") ? "AdsButton" : "ContinueButton");
        }

        if (Opened(PopupType.LevelLosePopup) is LevelLosePopup lose)
        {
            return Click(_takeAds && lose.IsBonusShown ? "AdsButton" : "ContinueButton");
        }

        if (Opened(PopupType.PowerUpInfoPopup) != null || Opened(PopupType.LevelRevivePopup) != null)
        {
            return false;
        }

        // Anything else (a reward shown, a feature's introduction, an offer, the rate-us ask): closed, as a player
        // who wants to get on with the campaign closes it.
        foreach (var type in Closable)
        {
            if (Opened(type) is { } open)
            {
                open.HandleCloseButton();
                Advance(2);
                return true;
            }
        }

        return false;
    }

    private static readonly PopupType[] Closable =
    {
        PopupType.RewardObtainedPopup, PopupType.HeroUnlockPopup, PopupType.NewContentUnlockPopup, PopupType.OfferShowButtonPopup,
        PopupType.NewBundlesWindow, PopupType.DailyRewardsPopup, PopupType.DailyQuestsPopup, PopupType.RateUsPopup, PopupType.GearRewardWindow,
        PopupType.ChestRewardWindow, PopupType.PassiveIncomePopup, PopupType.NewHighscorePopup, PopupType.UltimateSkillInfoPopup,
        PopupType.TutorialInfoPopup, PopupType.RewardInfoPopup,
    };

    private AbstractPopupBase? Opened(PopupType type) =>
        _game.Popups.GetPopupByType<AbstractPopupBase>(type) is { State: UIElementState.Opened } popup && popup.IsShowed ? popup : null;

    private bool Active(string name) =>
        _game.Host.Scenes.FindObjectsOfType<Engine.UI.RectTransform>().Any(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);

    private bool Click(string name)
    {
        if (!Active(name))
        {
            return false;
        }

        _game.Click(name);
        _frames += 3;
        return true;
    }

    /// <summary>A new hero first, then the strongest stat card, then whatever comes first.</summary>
    private static string PowerUpCardIndex(IReadOnlyList<PowerUp> cards)
    {
        int best = 0;
        float bestScore = float.MinValue;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            float value = card.LevelEconomy?.Value ?? 0f;
            float score = card switch
            {
                AddCharacterPowerUp => 3000f,
                DoubleCharacterPowerUp => 2000f,
                StatPowerUp => 1000f + value,
                WeaponPowerUp => 500f + value,
                _ => value,
            };
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return LevelGame.CardButton(best);
    }

    /// <summary>All hero experience on deck slots, then all coins on worn gear, lowest first, as long as they last.</summary>
    private void Spend()
    {
        var heroes = ServiceLocator.Get<HeroesService>()!;
        for (int guard = 0; guard < 200; guard++)
        {
            var slot = heroes.BattleDeck.Where(s => s.Origin.CanUpgrade.Value).OrderBy(s => s.Model.Level).ThenBy(s => s.SlotId).FirstOrDefault();
            if (slot == null)
            {
                break;
            }

            int level = slot.Model.Level;
            heroes.OnUpgradeBattleDeckSlotRequested(slot.Origin);
            if (slot.Model.Level == level)
            {
                break;
            }
        }

        var upgrades = ServiceLocator.Get<GearUpgradeService>()!;
        var gear = ServiceLocator.Get<GearService>()!;
        for (int guard = 0; guard < 200; guard++)
        {
            bool any = false;
            foreach (var piece in gear.GetGear().Where(g => g.HeroOrigin != null && !g.IsMaxLevel.Value).OrderBy(g => g.Level.Value).ToList())
            {
                if (upgrades.UpgradeGear(piece))
                {
                    any = true;
                    break;
                }
            }

            if (!any)
            {
                break;
            }
        }
    }
}
