/*
 * Gives the interface tests a booted engine and popups they can shape freely. The ShellTestEngine
 * constructor connects scripted input, templates, the start scene and the requested services,
 * boots, and runs one frame; after that time moves only when a test calls Step, Wait or Back.
 * RegisterTestPopup adds a template that builds a TestPopup with the wanted flags and, if asked
 * for, a FixedAnimation as its only transition. Dispose the engine at the end of each test, since
 * it owns the underlying GameTestEngine.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Tests.TestSupport;
using Rondo.UI;

namespace Rondo.Tests.UI;

/// <summary>
/// A fresh engine with the interface root (popup manager, overlay, audio handler) in its "Loading" scene, scripted
/// input, and optionally some services started by the locator.
/// </summary>
public sealed class ShellTestEngine : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public ShellTestEngine(bool developer = false, params Type[] services)
    {
        Input = new ScriptedInput();
        // Input, templates, the scene builder and the service start must all be set up before
        // Boot, which loads the first scene and uses them.
        Host.InputSource = Input;
        UiTemplates.RegisterAll(Host, developer);
        Host.Scenes.RegisterBuilder(ServiceLocator.StartSceneName, _ =>
        {
            new SceneObject(nameof(ServiceTicker)).AddComponent<ServiceTicker>();
            // The manager is assigned only when the scene builder runs, so it is not available
            // before Boot.
            Manager = UiRoot.Create();
        });
        if (services.Length > 0)
        {
            // Services start after the scene has loaded, when the popup manager already exists.
            // With an empty list the locator is not initialised here.
            Host.Scenes.AfterFirstSceneLoad += () => ServiceLocator.Init(services);
        }

        Host.Boot(ServiceLocator.StartSceneName);
        Step();
    }

    public EngineHost Host => _engine.Host;

    public FakeClock Clock => _engine.Clock;

    public ScriptedInput Input { get; }

    public PopupManager Manager { get; private set; } = null!;

    public static T Service<T>() where T : Service => ServiceLocator.Get<T>()!;

    public void Step(int frames = 1, float frameTime = 1f / 60f) => _engine.Step(frames, frameTime);

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time.</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds * 60f) + 1);

    /// <summary>Presses the back key for one frame.</summary>
    public void Back()
    {
        // The key press is only scripted here. The frame that follows makes the engine read it.
        Input.PressKey(Key.Back);
        Step();
    }

    /// <summary>Registers a test popup template of <paramref name="type"/>.</summary>
    public void RegisterTestPopup(PopupType type, bool lockInput = true, bool backKey = true, float transition = 0f)
    {
        // The lambda runs when the popup is loaded and not at registration, so the flags are
        // applied to each newly built instance.
        UiTemplates.RegisterPopup(Host.Templates, type, () =>
        {
            var (popup, _) = PopupTemplate.Build<TestPopup>(type, new Vector2(600, 600), type.ToString());
            popup.TypeValue = type;
            popup.LockInput = lockInput;
            popup.BackKey = backKey;
            var container = popup.AnimationContainer!;
            // The animations that come with the template are removed from both lists, so that the
            // given duration is the whole transition time.
            container.Animations.Clear();
            popup.Animations.Clear();
            if (transition > 0f)
            {
                var step = popup.SceneObject.AddComponent<FixedAnimation>();
                step.Duration = transition;
                container.Animations.Add(step);
                popup.Animations.Add(step);
            }
            else
            {
                // With no container there is nothing to wait for, and showing or hiding completes
                // within the call.
                popup.AnimationContainer = null;
            }

            return popup.SceneObject;
        });
    }

    public void Dispose() => _engine.Dispose();
}

/// <summary>A popup whose type and flags a test sets.</summary>
public sealed class TestPopup : AbstractPopupBase
{
    public PopupType TypeValue { get; set; }

    public bool LockInput { get; set; } = true;

    public bool BackKey { get; set; } = true;

    /// <summary>
    /// Makes the next hides throw, to test how a failing popup is handled.
    /// </summary>
    public bool ThrowOnHide { get; set; }

    public List<string> Calls { get; } = new();

    public override PopupType Type => TypeValue;

    public override bool IsLockInput => LockInput;

    public override bool IsBackButtonAvailable => BackKey;

    /// <summary>
    /// Null unless a template builds the button, in which case it is mapped on each show along with
    /// the base buttons.
    /// </summary>
    public Button? Extra { get; set; }

    public bool ExtraWithSound { get; set; } = true;

    public Action? ExtraAction { get; set; }

    /// <summary>
    /// Opens the protected MapButton to tests, with an action that does nothing, so a wrongly
    /// accepted second mapping can be noticed.
    /// </summary>
    public void MapAgain(Button button) => MapButton(button, () => { }, false);

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        if (Extra != null)
        {
            // ExtraAction is looked up at the press and may be set or changed after the show,
            // while ExtraWithSound is fixed at mapping.
            MapButton(Extra, () => ExtraAction?.Invoke(), ExtraWithSound);
        }
    }

    protected override void OnHide()
    {
        Calls.Add("hide");
        base.OnHide();
        // Throws only after the base method has done its part, so the failure comes late in the
        // hide.
        if (ThrowOnHide)
        {
            throw new InvalidOperationException("boom");
        }
    }
}

/// <summary>A transition piece that only takes time.</summary>
public sealed class FixedAnimation : UIAnimation
{
    public float Duration { get; set; } = 0.25f;

    public List<UITransitionTrigger> Triggers { get; } = new();

    /// <summary>
    /// Empty because the piece changes nothing on screen and so has no end state to jump to.
    /// </summary>
    public override void EndInstantly()
    {
    }

    public override void HandleTrigger(UITransitionTrigger trigger) => Triggers.Add(trigger);

    /// <summary>
    /// The same length for every trigger, so opening and closing take equally long.
    /// </summary>
    public override float GetTriggerDuration(UITransitionTrigger trigger) => Duration;
}
