using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// The drops of a campaign fight: every enemy killed leaves a coin and a hero-experience token, each worth its share
/// of the wave's reward (the enemy's health over the wave's total). A hero picking one up sends it to its HUD counter
/// and credits it to the level's running reward 0.7 s of game time later while the fight still runs. At the end of
/// a wave the pickups left fly to their counters without credit: the wave step sets the exact running rewards.
/// </summary>
public sealed class DropManager : BaseManager
{
    public const string SoftKey = "Soft";
    public const string HeroExpKey = "HeroExp";
    public const string CoinTemplate = "Prefabs/Drops/CoinDropItem";
    public const string HeroExpTemplate = "Prefabs/Drops/HeroExpDropItem";
    public const float DropOffset = 0.3f;

    private readonly Dictionary<DropType, List<DropItem>> _drops = new();
    private readonly Action<DropItem> _onPickup;
    private IFlyTargetProvider? _hud;

    public DropManager() => _onPickup = OnPickup;

    /// <summary>The level state read and credited; the running level's when it provides one.</summary>
    public IDropLevelState? Level { get; set; }

    /// <summary>The HUD counters; the level HUD popup when it provides them.</summary>
    public IFlyTargetProvider? FlyTargets { get; set; }

    public IReadOnlyList<DropItem> GetDrops(DropType type) => _drops.TryGetValue(type, out var list) ? list : Array.Empty<DropItem>();

    public override void Init()
    {
        base.Init();
        _drops.Clear();
        _drops[DropType.Soft] = new List<DropItem>();
        _drops[DropType.HeroExp] = new List<DropItem>();
    }

    /// <summary>The amount one enemy's drop of a kind is worth; 0 when the level has no waves or its enemies no health.</summary>
    public static int GetDropAmount(int levelReward, int waves, float enemyHealth, int enemiesTotalHealth)
    {
        if (waves <= 0 || enemiesTotalHealth <= 0 || enemyHealth <= 0f)
        {
            return 0;
        }

        int perWave = Round.RoundToInt(levelReward / (float)waves, 1f, Round.Type.Nearest);
        float share = enemyHealth / enemiesTotalHealth;
        return Round.RoundToInt(perWave * share, 1f, Round.Type.Nearest);
    }

    /// <summary>A destroyed enemy leaves its two pickups; heroes leave nothing.</summary>
    public void TryDropResourcesFromEnemy(ICharacter? character)
    {
        if (character == null || character.Type() == CharacterType.Hero)
        {
            return;
        }

        var level = Level ?? BattleLevelVars.Current as IDropLevelState;
        if (level == null)
        {
            return;
        }

        int waves = level.LevelEconomy?.Waves?.Count ?? 0;
        if (waves <= 0 || level.EnemiesTotalHealth <= 0)
        {
            // A level without waves or without enemy health has no share to hand out.
            return;
        }

        float health = character is EnemyCharacter enemy ? enemy.GetStat(StatType.Health) : 0f;
        var view = character.GetSortingGroupOrderView() as Component;
        var position = view != null ? view.Transform.Position : Vector3.Zero;
        Drop(DropType.Soft, GetDropAmount(level.LevelSoftReward, waves, health, level.EnemiesTotalHealth), position + new Vector3(-DropOffset, 0f, 0f));
        Drop(DropType.HeroExp, GetDropAmount(level.LevelHeroExpReward, waves, health, level.EnemiesTotalHealth), position + new Vector3(DropOffset, 0f, 0f));
    }

    /// <summary>The wave is over: every pickup on the field flies to its counter without credit.</summary>
    public void CollectAll()
    {
        foreach (var list in _drops.Values)
        {
            for (int i = 0; i < list.Count; i++)
            {
                list[i].FlyToTarget(DropItem.CollectFlySeconds);
            }

            list.Clear();
        }
    }

    public override void Deinit()
    {
        base.Deinit();
        foreach (var list in _drops.Values)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].IsActive)
                {
                    ViewGenerator.ReleaseItemView(list[i]);
                }
            }

            list.Clear();
        }
    }

    private void Drop(DropType type, int amount, Vector3 position)
    {
        var item = ViewGenerator.GetOrCreateItemView<DropItem>(type == DropType.Soft ? CoinTemplate : HeroExpTemplate);
        if (item == null)
        {
            return;
        }

        item.DropType = type;
        item.ResourceAmount = amount;
        item.SetPosition(new Vector3(position.X, position.Y, 0f));
        item.SetTarget(FindTarget(type == DropType.Soft ? SoftKey : HeroExpKey, position));
        item.OnPickup -= _onPickup;
        item.OnPickup += _onPickup;
        if (!_drops.TryGetValue(type, out var list))
        {
            list = new List<DropItem>();
            _drops[type] = list;
        }

        list.Add(item);
    }

    private Vector3 FindTarget(string key, Vector3 fallback)
    {
        var provider = FlyTargets ?? (_hud ??= PopupManager.Instance?.GetPopupByType(PopupType.GameHud) as IFlyTargetProvider);
        var rect = provider?.GetFlyTarget(key);
        var camera = Camera.Main;
        if (rect == null || camera == null)
        {
            return fallback;
        }

        var screen = EventSystem.ScreenCenterOf(rect);
        var world = camera.ScreenToWorld(screen);
        return new Vector3(world.X, world.Y, 0f);
    }

    private void OnPickup(DropItem item)
    {
        item.OnPickup -= _onPickup;
        if (_drops.TryGetValue(item.DropType, out var list))
        {
            list.Remove(item);
        }

        var type = item.DropType;
        int amount = item.ResourceAmount;
        item.FlyToTarget(DropItem.PickupFlySeconds);
        CoroutineHelper.After(DropItem.PickupFlySeconds, () => Credit(type, amount));
    }

    private void Credit(DropType type, int amount)
    {
        var level = Level ?? BattleLevelVars.Current as IDropLevelState;
        if (level == null || !level.IsFightSubStage)
        {
            return;
        }

        var counter = type == DropType.Soft ? level.CurrentSoftReward : level.CurrentHeroExpReward;
        counter.Value += amount;
    }
}
