/*
 * Holds the records a tutorial module is made of and the reader that fills them from JSON. Parse
 * walks the root object, its steps and their actions, and hands each trigger or action object to
 * Read, which looks its kind up in one of two tables and lets Json.NET fill the matching record.
 * Fields the JSON leaves out keep their initial values, so those initializers are the authoring
 * defaults. An unknown kind costs only its own entry, while malformed JSON or a value that can't
 * be converted costs the whole module.
 */
using Newtonsoft.Json.Linq;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>One tutorial module as authored: an optional trigger, ordered steps, the next module and the ids it completes too.</summary>
public sealed class TutorialModuleData
{
    public string Id = string.Empty;
    public TutorialTriggerData? TriggerData;
    public List<TutorialStepData> ModuleSteps = new();
    public string NextModuleId = string.Empty;
    public List<string> CompleteAdditionalModuleIds = new();
}

/// <summary>One step: actions that run side by side.</summary>
public sealed class TutorialStepData
{
    public bool TrackInAnalytic;
    /// <summary>
    /// Entries can be null, because the reader keeps a place for each action it could not build;
    /// check before use.
    /// </summary>
    public List<TutorialActionData?> Actions = new();
}

/// <summary>Base of the trigger records; the name is the record's kind as written in the module file.</summary>
public abstract class TutorialTriggerData
{
    public string Name = string.Empty;
    /// <summary>
    /// Has no setter, so a module file can't change it.
    /// </summary>
    public int SubPriorityInPopupQueue => -1;
}

public sealed class TutorialTriggerData_MainMetaShowed : TutorialTriggerData;

public sealed class TutorialTriggerData_PopupOpen : TutorialTriggerData
{
    public PopupType PopupType;
}

/// <summary>Base of the action records; the name is the record's kind as written in the module file.</summary>
public abstract class TutorialActionData
{
    /// <summary>
    /// Unlike a trigger's name, this carries the module id too: a Delay in module "intro" is named
    /// "intro/Delay".
    /// </summary>
    public string Name = string.Empty;
}

public class TutorialActionData_AskClickInWindow : TutorialActionData
{
    public PopupType PopupType;
    public TutorialElementType TutorialElementType;
    public string CollectionArgument = string.Empty;
    public bool HasPointer = true;
    public bool PointerFlippedVertically;
    public bool ConvertFromWorldPos;
    public string MessageKey = string.Empty;
    public float GlowScale = 1.25f;
}

/// <summary>
/// Inherits the click record's fields and defaults, and also passes any type test for that record,
/// so test for this type first.
/// </summary>
public sealed class TutorialActionData_AskShowInWindow : TutorialActionData_AskClickInWindow
{
    public float WaitTime = 2f;
}

public sealed class TutorialActionData_ShowAllScroll : TutorialActionData
{
    public PopupType PopupType;
    public float Duration;
}

public sealed class TutorialActionData_CloseEscapableWindows : TutorialActionData;

public sealed class TutorialActionData_ToggleInput : TutorialActionData
{
    public bool InputActive;
}

public sealed class TutorialActionData_Delay : TutorialActionData
{
    public float Seconds = 1f;
}

public sealed class TutorialActionData_SetCurrency : TutorialActionData
{
    public CurrencyType Type;
    public bool IfBelow = true;
    public int Amount;
    public bool WithAnimation;
}

public sealed class TutorialActionData_ToggleSaving : TutorialActionData
{
    public bool SavingDisabled;
}

public sealed class TutorialActionData_WaitShowPopup : TutorialActionData
{
    public PopupType PopupType;
}

public sealed class TutorialActionData_WaitHidePopup : TutorialActionData
{
    public PopupType PopupType;
}

public sealed class TutorialActionData_MiscAction : TutorialActionData
{
    public TutorialMiscAction ActionType;
}

public sealed class TutorialActionData_HidePopup : TutorialActionData
{
    public PopupType PopupType;
}

public sealed class TutorialActionData_ShowPopup : TutorialActionData
{
    public PopupType PopupType;
    public string Args = string.Empty;
}

public sealed class TutorialActionData_WaitTutorialElementRegister : TutorialActionData
{
    public TutorialElementType ElementType;
    public string CollectionArgs = string.Empty;
}

public sealed class TutorialActionData_WaitForSubStage : TutorialActionData
{
    public SubStageName SubStageName;
}

public sealed class TutorialActionData_MoveBallSpawner : TutorialActionData
{
    public float PositionX;
}

/// <summary>
/// Reads module files. Each trigger and action is an object whose "Kind" names its record ("ToggleInput",
/// "AskClickInWindow"...); only the kinds listed here are known, so a file can never name a type to create. An
/// unknown kind becomes a null entry (the factories log it and build nothing); a broken file gives null.
/// </summary>
public static class TutorialModuleReader
{
    /// <summary>
    /// Keys match by exact case, so "delay" is unknown. Each type must derive from
    /// TutorialActionData, or the cast in Read fails and the module is lost. A new kind needs an
    /// entry here and a case in TutorialActionsFactory.
    /// </summary>
    private static readonly Dictionary<string, Type> ActionKinds = new(StringComparer.Ordinal)
    {
        ["AskClickInWindow"] = typeof(TutorialActionData_AskClickInWindow),
        ["AskShowInWindow"] = typeof(TutorialActionData_AskShowInWindow),
        ["ShowAllScroll"] = typeof(TutorialActionData_ShowAllScroll),
        ["CloseEscapableWindows"] = typeof(TutorialActionData_CloseEscapableWindows),
        ["ToggleInput"] = typeof(TutorialActionData_ToggleInput),
        ["Delay"] = typeof(TutorialActionData_Delay),
        ["SetCurrency"] = typeof(TutorialActionData_SetCurrency),
        ["ToggleSaving"] = typeof(TutorialActionData_ToggleSaving),
        ["WaitShowPopup"] = typeof(TutorialActionData_WaitShowPopup),
        ["WaitHidePopup"] = typeof(TutorialActionData_WaitHidePopup),
        ["MiscAction"] = typeof(TutorialActionData_MiscAction),
        ["HidePopup"] = typeof(TutorialActionData_HidePopup),
        ["ShowPopup"] = typeof(TutorialActionData_ShowPopup),
        ["WaitTutorialElementRegister"] = typeof(TutorialActionData_WaitTutorialElementRegister),
        ["WaitForSubStage"] = typeof(TutorialActionData_WaitForSubStage),
        ["MoveBallSpawner"] = typeof(TutorialActionData_MoveBallSpawner),
    };

    /// <summary>
    /// Kept apart from the action kinds, so "PopupOpen" inside a step's actions is logged as
    /// unknown rather than built.
    /// </summary>
    private static readonly Dictionary<string, Type> TriggerKinds = new(StringComparer.Ordinal)
    {
        ["MainMetaShowed"] = typeof(TutorialTriggerData_MainMetaShowed),
        ["PopupOpen"] = typeof(TutorialTriggerData_PopupOpen),
    };

    /// <summary>The module in <paramref name="json"/> under the id <paramref name="id"/>, or null (logged) when the file is broken.</summary>
    public static TutorialModuleData? Parse(string json, string id)
    {
        try
        {
            var root = JObject.Parse(json);
            // The id comes from the caller, and an "Id" in the file is ignored. Absent or null
            // values fall back to empty ones. A trigger that is not an object becomes null without
            // a log, whereas an unknown trigger kind is logged.
            var module = new TutorialModuleData
            {
                Id = id,
                NextModuleId = (string?)root["NextModuleId"] ?? string.Empty,
                CompleteAdditionalModuleIds = root["CompleteAdditionalModuleIds"]?.ToObject<List<string>>() ?? new List<string>(),
                TriggerData = root["TriggerData"] is JObject trigger ? Read<TutorialTriggerData>(trigger, TriggerKinds, id) : null,
            };
            if (root["ModuleSteps"] is JArray steps)
            {
                // Items that are not objects are dropped silently and later steps move up: an
                // array of object, 5, object gives two steps, at indexes 0 and 1.
                foreach (var step in steps.OfType<JObject>())
                {
                    var data = new TutorialStepData { TrackInAnalytic = (bool?)step["TrackInAnalytic"] ?? false };
                    if (step["Actions"] is JArray actions)
                    {
                        foreach (var action in actions)
                        {
                            // Nothing is dropped here, so an action's index in the list equals its
                            // index in the file.
                            data.Actions.Add(action is JObject o ? Read<TutorialActionData>(o, ActionKinds, id) : null);
                        }
                    }

                    // A step with no "Actions" array is still added, with an empty list.
                    module.ModuleSteps.Add(data);
                }
            }

            return module;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            // Reached for a single bad value as well, such as "Seconds": "abc" in one Delay, and
            // for null json, since ArgumentNullException is an ArgumentException. Exception types
            // outside the filter go on to the caller.
            Log.Error($"Tutorial module {id} is broken and is left out: {e.Message}");
            return null;
        }
    }

    private static T? Read<T>(JObject o, Dictionary<string, Type> kinds, string moduleId) where T : class
    {
        // A "Kind" that is an object or array makes this cast throw, which drops the module
        // instead of one entry.
        string kind = (string?)o["Kind"] ?? string.Empty;
        if (!kinds.TryGetValue(kind, out var type))
        {
            Log.Error($"Tutorial module {moduleId}: unknown kind '{kind}'.");
            return null;
        }

        // Working on a clone lets "Kind", which no record has a field for, be removed without
        // changing the parsed tree.
        var copy = (JObject)o.DeepClone();
        copy.Remove("Kind");
        // The type comes from the table, not from the file. An object holding only the kind
        // "Delay" gives a record with Seconds at 1.
        var value = (T)copy.ToObject(type)!;
        // Runs after the fields are filled, so a "Name" written in the file is overwritten.
        switch (value)
        {
            case TutorialActionData a: a.Name = moduleId + "/" + kind; break;
            case TutorialTriggerData t: t.Name = kind; break;
        }

        return value;
    }
}
