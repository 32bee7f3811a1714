namespace Rondo.Battle;

/// <summary>The poison and slice ticks of a damage receiver: balls of both kinds, and the rescue levels' blocks and ball.</summary>
public static class DamageOverTimeTicks
{
    /// <summary>
    /// Poison entries in the order they were added, then the slice entries from last to first; a due tick flashes
    /// the ball (a slice also shows its slash) and deals its damage without a hit reaction. Finished slice entries
    /// are dropped. Nothing happens without a view.
    /// </summary>
    internal static void Check<TOrigin>(IDamageReceiver receiver, GenericCharacterView<TOrigin>? view,
        List<PoisonDamageData> poison, List<DamageOverTimeData> slices, float deltaTime)
        where TOrigin : CharacterViewOrigin
    {
        if (view == null)
        {
            return;
        }

        for (int i = 0; i < poison.Count; i++)
        {
            var entry = poison[i];
            if (entry.TryApplyPoison(deltaTime))
            {
                view.ActivateHitEffect();
                receiver.ApplyDamage(entry.PoisonDamage, false, true);
            }
        }

        for (int i = slices.Count - 1; i >= 0; i--)
        {
            if (i >= slices.Count)
            {
                continue;
            }

            var entry = slices[i];
            if (entry.TryApplyDamage(deltaTime))
            {
                KatanaSlash.SpawnVfxAt(view.Transform);
                view.ActivateHitEffect();
                receiver.ApplyDamage(entry.Damage, false, true);
            }

            if (entry.IsCompleted && i < slices.Count && ReferenceEquals(slices[i], entry))
            {
                slices.RemoveAt(i);
                DamageOverTimeData.Return(entry);
            }
        }
    }

    /// <summary>
    /// The ticks of a receiver that is not a ball: poison entries in the order they were added (kept when done),
    /// then the slice entries from last to first, each due tick dealing its damage without a slow-down; a slice
    /// tick raises the hit reaction when <paramref name="sliceTriggersHit"/> and shows its slash at
    /// <paramref name="sliceEffectAt"/> when one is given. Finished slice entries are dropped.
    /// </summary>
    public static void Tick(IDamageReceiver receiver, List<PoisonDamageData> poison, List<DamageOverTimeData> slices,
        float deltaTime, bool sliceTriggersHit, Rondo.Engine.Transform? sliceEffectAt)
    {
        for (int i = 0; i < poison.Count; i++)
        {
            var entry = poison[i];
            if (entry.TryApplyPoison(deltaTime))
            {
                receiver.ApplyDamage(entry.PoisonDamage, false, false);
            }
        }

        for (int i = slices.Count - 1; i >= 0; i--)
        {
            if (i >= slices.Count)
            {
                continue;
            }

            var entry = slices[i];
            if (entry.TryApplyDamage(deltaTime))
            {
                receiver.ApplyDamage(entry.Damage, sliceTriggersHit, false);
                if (sliceEffectAt != null)
                {
                    KatanaSlash.SpawnVfxAt(sliceEffectAt);
                }
            }

            if (entry.IsCompleted && i < slices.Count && ReferenceEquals(slices[i], entry))
            {
                slices.RemoveAt(i);
                DamageOverTimeData.Return(entry);
            }
        }
    }
}
