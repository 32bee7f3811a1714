using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>What starts a module: asked once a second while no module runs.</summary>
public interface ITutorialTrigger
{
    string TutorialModuleId { get; }

    void Init();

    bool TryTriggerTutorial();

    void Deinit();
}

/// <summary>Base of the triggers: keeps the data and the subscriptions it holds, released by Deinit.</summary>
public abstract class TutorialTrigger<TData>(string moduleId, TData data) : ITutorialTrigger where TData : TutorialTriggerData
{
    protected readonly List<SubscriptionToken?> Tokens = new();

    public string TutorialModuleId { get; } = moduleId;

    public TData Data { get; } = data;

    public bool CanTriggerTutor { get; protected set; }

    public virtual bool IsTutorialReadyToShow => true;

    public virtual void Init()
    {
    }

    public virtual bool TryTriggerTutorial() => false;

    public virtual void Deinit()
    {
        ViewEventBus.Unsubscribe(Tokens);
        Tokens.Clear();
    }
}

/// <summary>Fires at the first check after the campaign screen has shown.</summary>
public sealed class TutorialTrigger_MainMetaShowed(string moduleId, TutorialTriggerData_MainMetaShowed data)
    : TutorialTrigger<TutorialTriggerData_MainMetaShowed>(moduleId, data)
{
    public override void Init() => Tokens.Add(ViewEventBus.Subscribe<EventMetaMainSubStageShowed>(_ => CanTriggerTutor = true));

    public override bool TryTriggerTutorial()
    {
        if (CanTriggerTutor && IsTutorialReadyToShow)
        {
            CanTriggerTutor = false;
            return true;
        }

        return false;
    }
}

/// <summary>Fires while its popup shows.</summary>
public sealed class TutorialTrigger_PopupOpen(string moduleId, TutorialTriggerData_PopupOpen data)
    : TutorialTrigger<TutorialTriggerData_PopupOpen>(moduleId, data)
{
    public override bool TryTriggerTutorial()
    {
        CanTriggerTutor = false;
        return PopupManager.Instance is { } manager && manager.IsPopupShowed(Data.PopupType);
    }
}

public static class TutorialTriggerFactory
{
    public static ITutorialTrigger? Create(string id, TutorialTriggerData? data)
    {
        switch (data)
        {
            case TutorialTriggerData_PopupOpen d: return new TutorialTrigger_PopupOpen(id, d);
            case TutorialTriggerData_MainMetaShowed d: return new TutorialTrigger_MainMetaShowed(id, d);
            case null:
                Log.Error("No Tutorial trigger created for data. data is null");
                return null;
            default:
                Log.Error("No Tutorial trigger created for data " + data.Name);
                return null;
        }
    }

    /// <summary>Builds and starts the trigger and gives back its question for the runner: a fired trigger is de-initialised.</summary>
    public static Func<bool>? CreateTutorialTrigger(string id, TutorialTriggerData data)
    {
        var trigger = Create(id, data);
        if (trigger == null)
        {
            return null;
        }

        trigger.Init();
        return () =>
        {
            if (!trigger.TryTriggerTutorial())
            {
                return false;
            }

            trigger.Deinit();
            return true;
        };
    }
}
