namespace Rondo.Battle;

/// <summary>The poison and slice ticks of one ball, shared by both kinds.</summary>
internal static class DamageOverTimeTicks
{
    /// <summary>
    /// Poison entries in the order they were added, then the slice entries from last to first; a due tick flashes
    /// the ball (a slice also shows its slash) and deals its damage without a hit reaction. Finished slice entries
    /// are dropped. Nothing happens without a view.
    /// </summary>
    public static void Check<TOrigin>(IDamageReceiver receiver, GenericCharacterView<TOrigin>? view,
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
            }
        }
    }
}
