/*
 * Walks a loaded ProgressData from top to bottom, changing it in place and counting the repairs.
 * Repair holds the rules for each part; the nested Repairs object supplies the reusable steps and
 * the shared counter, and logs through Note. Containers come first: a null record, list or map is
 * replaced before the code reads inside it, and null elements go before any rule looks at an
 * element's fields. Helpers return the container to use, so each result is assigned back to the
 * field it came from.
 */
using System.Globalization;
using Rondo.Engine;
using Rondo.Vocabulary;

namespace Rondo.Persistence;

/// <summary>
/// Mends a progress document read from a file before any service sees it: a record that reads null gets a fresh
/// one, null elements leave their lists and maps, and values out of their range (an enumeration number this build
/// does not know, a negative balance or a level below 1) are set to the nearest sound value or dropped. Every
/// repair is logged with what was found, so a damaged save tells where it was damaged.
/// </summary>
public static class ProgressRepair
{
    /// <summary>Repairs <paramref name="progress"/> in place; returns how many repairs were made (0 for a sound document).</summary>
    public static int Repair(ProgressData progress)
    {
        // A null document is a caller's error and throws; only nulls inside the document are
        // mended.
        ArgumentNullException.ThrowIfNull(progress);
        var r = new Repairs();

        if (string.IsNullOrWhiteSpace(progress.UserID))
        {
            // The "D" format gives 32 hexadecimal digits in five groups joined by hyphens.
            progress.UserID = Guid.NewGuid().ToString("D");
            r.Note("UserID", "missing; a new one was made");
        }

        if (progress.UserTotalPlayTime < 0)
        {
            progress.UserTotalPlayTime = 0;
            r.Note("UserTotalPlayTime", "negative; set to 0");
        }

        progress.CompletedLevels = r.List(progress.CompletedLevels, "CL");
        int before = progress.CompletedLevels.Count;
        var seen = new HashSet<int>();
        // Add returns false for an id already seen, so the first occurrence stays and the order is
        // kept. With 3, -1, 3, 5 the list becomes 3, 5, and the two removals are logged as one
        // repair.
        progress.CompletedLevels.RemoveAll(id => id < 0 || !seen.Add(id));
        r.Removed("CL", before - progress.CompletedLevels.Count, "negative or repeated level ids");

        // The three balance maps share one rule, which checks both the keys and the amounts.
        progress.Currencies = r.Amounts(progress.Currencies, "Cur");
        progress.Tokens = r.Amounts(progress.Tokens, "Tokens");
        progress.GearChests = r.Amounts(progress.GearChests, "GearChests");

        progress.CompletedTutorModules = r.List(progress.CompletedTutorModules, "CompletedTutorModules");
        before = progress.CompletedTutorModules.Count;
        progress.CompletedTutorModules.RemoveAll(string.IsNullOrWhiteSpace);
        r.Removed("CompletedTutorModules", before - progress.CompletedTutorModules.Count, "blank module ids");

        // Records takes out null slots, so the loop below can read each slot's fields without a
        // check.
        progress.BattleDeck = r.Records(progress.BattleDeck, "BattleDeck");
        foreach (var slot in progress.BattleDeck)
        {
            if (!Enum.IsDefined(slot.WeaponType))
            {
                // Logged before the assignment, because the message reports the number that is
                // about to be overwritten. The cast prints that number.
                r.Note("BattleDeck", $"slot {slot.SlotId} holds unknown hero {(int)slot.WeaponType}; emptied");
                slot.WeaponType = default;
            }

            if (slot.Level < 1)
            {
                r.Note("BattleDeck", $"slot {slot.SlotId} level {slot.Level}; set to 1");
                slot.Level = 1;
            }

            if (slot.GearSlotLevels == null)
            {
                // A throwaway slot supplies the starting map, so the gear slots and their level 1
                // are defined only in BattleDeckSlotModel.
                slot.GearSlotLevels = new BattleDeckSlotModel().GearSlotLevels;
                r.Note("BattleDeck", $"slot {slot.SlotId} gear levels were null; reset to 1");
            }

            // Loops over a copy of the keys, because the body removes and rewrites entries of the
            // map itself.
            foreach (var key in new List<GearSlotType>(slot.GearSlotLevels.Keys))
            {
                if (!Enum.IsDefined(key))
                {
                    slot.GearSlotLevels.Remove(key);
                    r.Note("BattleDeck", $"slot {slot.SlotId} unknown gear slot {(int)key} dropped");
                }
                else if (slot.GearSlotLevels[key] < 1)
                {
                    slot.GearSlotLevels[key] = 1;
                    r.Note("BattleDeck", $"slot {slot.SlotId} gear slot {key} level below 1; set to 1");
                }
            }
        }

        progress.Heroes = r.Records(progress.Heroes, "H");
        // The weapon kind is the hero's whole identity, so a record with an unknown one is dropped
        // rather than changed to another hero.
        r.Drop(progress.Heroes, "H", static h => !Enum.IsDefined(h.HeroType), "unknown heroes");

        progress.Gear = r.Records(progress.Gear, "Gear");
        // A piece needs a known type and a known rarity to be kept. An unknown wearer, handled
        // below, costs only the equipped state, not the piece.
        r.Drop(progress.Gear, "Gear", static g => !Enum.IsDefined(g.Type) || !Enum.IsDefined(g.Rarity), "gear of unknown type or rarity");
        foreach (var gear in progress.Gear)
        {
            if (gear.Level < 1)
            {
                r.Note("Gear", $"{gear.Type} level {gear.Level}; set to 1");
                gear.Level = 1;
            }

            if (!Enum.IsDefined(gear.EquippedToHero))
            {
                r.Note("Gear", $"{gear.Type} equipped to unknown hero {(int)gear.EquippedToHero}; unequipped");
                // Both fields change together; otherwise the piece would stay marked as equipped,
                // now to the default hero.
                gear.EquippedToHero = default;
                gear.IsEquipped = false;
            }
        }

        progress.ActiveIapsModel = r.Records(progress.ActiveIapsModel, "ActiveIapsModel");
        progress.ActionEventUnixTime = r.Map(progress.ActionEventUnixTime, "ActionEventUnixTime");
        // Here the values are records, so a null value removes its entry, as an unknown offer type
        // does.
        progress.AdsWatchedData = r.RecordMap(progress.AdsWatchedData, "AdsWatched");
        progress.ChestsInventory = r.Records(progress.ChestsInventory, "ChestsInventory");
        r.Drop(progress.ChestsInventory, "ChestsInventory", static c => !Enum.IsDefined(c.Type), "chests of unknown type");

        progress.UnlockedFeatures = r.List(progress.UnlockedFeatures, "UnlockedFeatures");
        r.Drop(progress.UnlockedFeatures, "UnlockedFeatures", static f => !Enum.IsDefined(f), "unknown features");
        progress.Managers = r.List(progress.Managers, "Managers");
        r.Drop(progress.Managers, "Managers", static m => !Enum.IsDefined(m), "unknown managers");

        progress.KeyValueData = r.Map(progress.KeyValueData, "KeyValueData");
        // Map mends only a missing map; null values inside it are removed here, over a copied key
        // list.
        foreach (var key in new List<string>(progress.KeyValueData.Keys))
        {
            if (progress.KeyValueData[key] == null)
            {
                progress.KeyValueData.Remove(key);
                r.Note("KeyValueData", $"\"{key}\" was null; dropped");
            }
        }

        // The outer record must exist before its two state maps are read on the next lines. The
        // rescue, talent, quest and skill parts below follow the same order.
        progress.DailyReward = r.Record(progress.DailyReward, "DailyReward");
        progress.DailyReward.MainStates = r.States(progress.DailyReward.MainStates, "DailyReward.mst");
        progress.DailyReward.ExtraStates = r.States(progress.DailyReward.ExtraStates, "DailyReward.est");

        progress.RescueModel = r.Record(progress.RescueModel, "RescueModel");
        progress.RescueModel.RescueLevelModels = r.Records(progress.RescueModel.RescueLevelModels, "RescueModel.RescueLevelModels");
        r.Drop(progress.RescueModel.RescueLevelModels, "RescueModel.RescueLevelModels", static m => !Enum.IsDefined(m.LevelType), "unknown level types");

        progress.TalentsModel = r.Record(progress.TalentsModel, "Talents");
        progress.TalentsModel.Talents = r.Records(progress.TalentsModel.Talents, "Talents.Talents");
        if (progress.TalentsModel.UpgradeStep < 0)
        {
            progress.TalentsModel.UpgradeStep = 0;
            r.Note("Talents", "negative step; set to 0");
        }

        progress.DailyQuestsModel = r.Record(progress.DailyQuestsModel, "DailyQuestsModel");
        progress.DailyQuestsModel.Tasks = r.Records(progress.DailyQuestsModel.Tasks, "DailyQuestsModel.Tasks");
        progress.DailyQuestsModel.RewardStates = r.States(progress.DailyQuestsModel.RewardStates, "DailyQuestsModel.RewardStates");

        progress.PassiveIncomeModel = r.Record(progress.PassiveIncomeModel, "PassiveIncomeModel");
        progress.UltimateSkillsModel = r.Record(progress.UltimateSkillsModel, "USM");
        progress.UltimateSkillsModel.UltimateSkillCounts = r.Amounts(progress.UltimateSkillsModel.UltimateSkillCounts, "USM.USC");
        progress.SimulationModel = r.Record(progress.SimulationModel, "SimulationModel");

        // The running level's values are judged by the level's own resume rules, which drop a damaged snapshot
        // whole rather than play a changed level; only its holes are mended here.
        if (progress.CurrentLevelModel is { } level)
        {
            // Only null lists and null elements are handled, so an unknown weapon kind or a level
            // below 1 passes through unchanged.
            level.Heroes = r.Records(level.Heroes, "CLM.Heroes");
            level.PowerUps = r.Records(level.PowerUps, "CLM.PowerUps");
        }

        // Counts logged notes, not single values: five unknown heroes dropped in one pass add 1,
        // while five deck slots with a bad level add 5.
        return r.Count;
    }

    /// <summary>
    /// Made anew for each Repair call, so the count starts at 0 and belongs to one document.
    /// </summary>
    private sealed class Repairs
    {
        public int Count;

        /// <summary>
        /// The one place where the count rises, which keeps the returned number equal to the number
        /// of warnings logged.
        /// </summary>
        public void Note(string where, string what)
        {
            Count++;
            Log.Warning($"Progress repaired: {where}: {what}.");
        }

        /// <summary>
        /// Turns a bulk removal into a single note and stays silent at zero, so callers can pass
        /// the count without testing it.
        /// </summary>
        public void Removed(string where, int removed, string what)
        {
            if (removed > 0)
            {
                Note(where, string.Create(CultureInfo.InvariantCulture, $"{removed} {what} dropped"));
            }
        }

        /// <summary>
        /// Returns the same instance when there is one; the caller must store the result, since a
        /// fresh record is not yet part of the document.
        /// </summary>
        public T Record<T>(T? record, string where) where T : class, new()
        {
            if (record != null)
            {
                return record;
            }

            Note(where, "null; a fresh record was made");
            return new T();
        }

        /// <summary>
        /// Looks only at the list itself, not its elements. That is enough for numbers and
        /// enumerations, which cannot be null; reference types go through Records or a check of
        /// their own.
        /// </summary>
        public List<T> List<T>(List<T>? list, string where)
        {
            if (list != null)
            {
                return list;
            }

            Note(where, "null; an empty list was made");
            return new List<T>();
        }

        // The lists are declared without null elements, but a file can hold them all the same.
        public List<T> Records<T>(List<T>? list, string where) where T : class
        {
            // After this call the list is not null, so the removal can run on it directly. A null
            // list is noted once and then has no elements to remove.
            var sound = List(list, where);
            int removed = sound.RemoveAll(static x => (object?)x == null);
            Removed(where, removed, "null elements");
            return sound;
        }

        /// <summary>
        /// The predicate reads each element's fields, so lists of records must pass through Records
        /// first.
        /// </summary>
        public void Drop<T>(List<T> list, string where, Predicate<T> bad, string what) =>
            Removed(where, list.RemoveAll(bad), what);

        public Dictionary<TKey, TValue> Map<TKey, TValue>(Dictionary<TKey, TValue>? map, string where) where TKey : notnull
        {
            if (map != null)
            {
                return map;
            }

            Note(where, "null; an empty map was made");
            return new Dictionary<TKey, TValue>();
        }

        /// <summary>A map of balances: keys this build does not know are dropped, negative amounts become 0.</summary>
        public Dictionary<TKey, int> Amounts<TKey>(Dictionary<TKey, int>? map, string where) where TKey : struct, Enum
        {
            // A null map comes back empty, so the loop below does nothing and only that one repair
            // is noted.
            var sound = Map(map, where);
            foreach (var key in new List<TKey>(sound.Keys))
            {
                if (!Enum.IsDefined(key))
                {
                    sound.Remove(key);
                    // An unknown key has no name to print, so its underlying number is logged
                    // instead.
                    Note(where, $"unknown key {Convert.ToInt64(key, CultureInfo.InvariantCulture)} dropped");
                }
                else if (sound[key] < 0)
                {
                    // Noted before the change so the old amount reaches the log: a balance of -25
                    // is reported as -25 and then becomes 0.
                    Note(where, string.Create(CultureInfo.InvariantCulture, $"{key} was {sound[key]}; set to 0"));
                    sound[key] = 0;
                }
            }

            return sound;
        }

        public Dictionary<TKey, TValue> RecordMap<TKey, TValue>(Dictionary<TKey, TValue>? map, string where)
            where TKey : struct, Enum
            where TValue : class
        {
            var sound = Map(map, where);
            foreach (var key in new List<TKey>(sound.Keys))
            {
                // The key is tested first, and either failure removes the whole entry, as there is
                // no value to fall back on.
                if (!Enum.IsDefined(key) || (object?)sound[key] == null)
                {
                    sound.Remove(key);
                    Note(where, $"entry {key} was null or unknown; dropped");
                }
            }

            return sound;
        }

        public Dictionary<int, RewardItemState> States(Dictionary<int, RewardItemState>? map, string where)
        {
            var sound = Map(map, where);
            foreach (var key in new List<int>(sound.Keys))
            {
                // Only the state is judged. The integer key is left as it is, whatever its value,
                // and the entry stays in the map.
                if (!Enum.IsDefined(sound[key]))
                {
                    Note(where, string.Create(CultureInfo.InvariantCulture, $"entry {key} holds unknown state {(int)sound[key]}; set to not claimed"));
                    sound[key] = default;
                }
            }

            return sound;
        }
    }
}
