using System.Numerics;
using Newtonsoft.Json;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Modes;
using Rondo.Persistence.Economy;

namespace Rondo.Flow;

/// <summary>A rescue level's root: how much of what the heroes must break still stands (the lose screen shows it).</summary>
public interface IRescueLevelView
{
    /// <summary>The share of the heroes' targets still standing, 0 to 1.</summary>
    float GetEnemyBlockRemainingHealthPercent();
}

/// <summary>
/// The root of a prison level: the blocks the heroes must break (they belong to the enemies) and the blocks the
/// enemies must break (the heroes'). Both lists are the damage receivers the over-time ticks reach.
/// </summary>
public sealed class LevelViewPrison : LevelView, IRescueLevelView
{
    private readonly List<IDamageReceiver> _damageReceivers = new();

    /// <summary>The heroes' targets, in template order (side <see cref="CharacterType.Enemy"/>); all broken wins.</summary>
    public List<DestructibleBlockView> DestructibleBlocksHero { get; } = new();

    /// <summary>The enemies' targets, in template order (side <see cref="CharacterType.Hero"/>); all broken loses.</summary>
    public List<DestructibleBlockView> DestructibleBlocksEnemy { get; } = new();

    public override IReadOnlyList<IDamageReceiver> GetDamageReceivers()
    {
        if (_damageReceivers.Count == 0)
        {
            _damageReceivers.AddRange(DestructibleBlocksHero);
            _damageReceivers.AddRange(DestructibleBlocksEnemy);
        }

        return _damageReceivers;
    }

    public override void ClearBeforeDestroy()
    {
        base.ClearBeforeDestroy();
        foreach (var block in DestructibleBlocksHero)
        {
            block.ClearOrigin();
        }

        foreach (var block in DestructibleBlocksEnemy)
        {
            block.ClearOrigin();
        }
    }

    /// <summary>Health over starting health of the bound heroes' targets; 0 when none has any starting health.</summary>
    public float GetEnemyBlockRemainingHealthPercent()
    {
        float health = 0f;
        float baseHealth = 0f;
        foreach (var block in DestructibleBlocksHero)
        {
            if (block.Origin == null)
            {
                continue;
            }

            health += block.Origin.Health.Value;
            baseHealth += block.Origin.BaseHealth;
        }

        return baseHealth > 0f ? health / baseHealth : 0f;
    }

    /// <summary>True when every block of the list is broken.</summary>
    public static bool AllBroken(List<DestructibleBlockView> blocks)
    {
        foreach (var block in blocks)
        {
            if (!block.IsBroken)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// The root of a spikes level: spikes travel towards the ball to rescue while the heroes break the wall that holds
/// it. Only the wall is a damage receiver of the weapons' ticks; the ball is hurt by the spikes alone.
/// </summary>
public sealed class LevelViewSpikes : LevelView, IRescueLevelView
{
    private readonly List<IDamageReceiver> _damageReceivers = new();

    public MovingSpikesView? MovingSpikes { get; set; }

    public SpikesView? Spikes { get; set; }

    public DestructibleBlockView? DestructibleBlock { get; set; }

    public RescueeView? Rescuee { get; set; }

    /// <summary>The level row's numbers: spike damage and push, the spikes' travel time, where the ball starts and how it falls.</summary>
    public void ApplyEconomyValues(RescueSpikesLevelEconomy row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Spikes?.SetDamage(row.SpikeDamage, row.SpikeCollisionImpulse);
        if (MovingSpikes != null)
        {
            if (row.Duration <= 0f)
            {
                Log.Warning($"Spikes level {row.LevelId} has no travel time ({row.Duration}); its spikes stand at their end once they move.");
            }

            MovingSpikes.Duration = row.Duration;
            if (Rescuee != null && MovingSpikes.StartPosition != null && MovingSpikes.EndPosition != null)
            {
                var start = MovingSpikes.StartPosition.Position;
                var end = MovingSpikes.EndPosition.Position;
                Rescuee.Transform.Position = start + row.StartPosition * (end - start);
            }
        }

        if (Rescuee?.RB != null)
        {
            Rescuee.RB.GravityScale = row.Gravity;
        }
    }

    public override IReadOnlyList<IDamageReceiver> GetDamageReceivers()
    {
        if (_damageReceivers.Count == 0 && DestructibleBlock != null)
        {
            _damageReceivers.Add(DestructibleBlock);
        }

        return _damageReceivers;
    }

    public override void ClearBeforeDestroy()
    {
        base.ClearBeforeDestroy();
        DestructibleBlock?.ClearOrigin();
        Rescuee?.ClearOrigin();
    }

    /// <summary>The wall's health over its starting health; 0 for a wall without starting health.</summary>
    public float GetEnemyBlockRemainingHealthPercent()
    {
        var origin = DestructibleBlock?.Origin;
        return origin != null && origin.BaseHealth > 0f ? origin.Health.Value / origin.BaseHealth : 0f;
    }
}

/// <summary>What a rescue level's template holds beyond the field: its blocks, the ball to rescue and the spikes.</summary>
public sealed class RescueTemplateData
{
    /// <summary>Prison: the blocks the heroes break, at the enemies' end.</summary>
    public List<LevelTemplateData.WallData> DestructibleBlocksHero = new();

    /// <summary>Prison: the blocks the enemies break, at the heroes' end.</summary>
    public List<LevelTemplateData.WallData> DestructibleBlocksEnemy = new();

    /// <summary>Spikes: the wall the heroes break.</summary>
    public LevelTemplateData.WallData? WallBlock;

    public RescueeData? Rescuee;

    public SpikesData? Spikes;

    public sealed class RescueeData
    {
        public LevelTemplateData.Point Position = new();
        public LevelTemplateData.Point Drag = new();
        public float DragDuration = 2f;
    }

    public sealed class SpikesData
    {
        public LevelTemplateData.Point Start = new();
        public LevelTemplateData.Point End = new();
        public LevelTemplateData.Point Size = new() { x = 3f, y = 0.5f };
        public LevelTemplateData.Point ForceDirection = new() { x = 1f, y = 0f };
        public bool IsVertical;
    }

    public static RescueTemplateData Read(string resource)
    {
        var text = Runtime.Resources.LoadText(resource);
        if (text == null)
        {
            Log.Error($"Rescue level template {resource} is missing.");
            return new RescueTemplateData();
        }

        try
        {
            return JsonConvert.DeserializeObject<RescueTemplateData>(text) ?? new RescueTemplateData();
        }
        catch (JsonException e)
        {
            Log.Error($"Rescue level template {resource} does not read: {e.Message}");
            return new RescueTemplateData();
        }
    }
}

/// <summary>Builds the two rescue level roots from their templates.</summary>
public static class RescueLevelTemplates
{
    public const string PrisonRoot = "LevelViewPrison";
    public const string SpikesRoot = "LevelViewSpikes";

    public static void Register()
    {
        LevelView.RegisterRoot(PrisonRoot, BuildPrison);
        LevelView.RegisterRoot(SpikesRoot, BuildSpikes);
    }

    private static LevelView BuildPrison(SceneObject root, string resource)
    {
        var view = root.AddComponent<LevelViewPrison>();
        var data = RescueTemplateData.Read(resource);
        int i = 0;
        foreach (var block in data.DestructibleBlocksHero)
        {
            view.DestructibleBlocksHero.Add(RescueLevelLook.BuildBlock(root.Transform, "EnemyBlock_" + i++, block.Center.ToVector(), block.Size.ToVector(), block.Angle, CharacterType.Enemy));
        }

        i = 0;
        foreach (var block in data.DestructibleBlocksEnemy)
        {
            view.DestructibleBlocksEnemy.Add(RescueLevelLook.BuildBlock(root.Transform, "HeroBlock_" + i++, block.Center.ToVector(), block.Size.ToVector(), block.Angle, CharacterType.Hero));
        }

        return view;
    }

    private static LevelView BuildSpikes(SceneObject root, string resource)
    {
        var view = root.AddComponent<LevelViewSpikes>();
        var data = RescueTemplateData.Read(resource);
        if (data.WallBlock != null)
        {
            view.DestructibleBlock = RescueLevelLook.BuildBlock(root.Transform, "WallBlock", data.WallBlock.Center.ToVector(), data.WallBlock.Size.ToVector(), data.WallBlock.Angle, CharacterType.Enemy);
        }

        if (data.Spikes != null)
        {
            var s = data.Spikes;
            view.MovingSpikes = RescueLevelLook.BuildSpikes(root.Transform, s.Start.ToVector(), s.End.ToVector(), s.Size.ToVector(), s.IsVertical, s.ForceDirection.ToVector());
            view.Spikes = view.MovingSpikes.SpikesHolder?.SceneObject.GetComponent<SpikesView>();
        }

        if (data.Rescuee != null)
        {
            view.Rescuee = RescueLevelLook.BuildRescuee(root.Transform, data.Rescuee.Position.ToVector(), data.Rescuee.Drag.ToVector(), data.Rescuee.DragDuration);
        }

        return view;
    }
}
