using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Retention;

/// <summary>
/// Marks a control the tutorial may point at. While enabled it is registered with the tutorial system; activating it
/// (the player tapped the tutorial button over it) presses its button and runs the activation callback.
/// </summary>
public sealed class TutorialElement : Component
{
    private bool _registerSelfOnEnable = true;
    private TutorialElementType _elementType;
    private Button? _button;
    private bool _isNeedEnable;
    private Action? _runTimeActivationCallback;

    public TutorialElementType ElementType => _elementType;

    public string CollectionArg { get; set; } = string.Empty;

    public bool IsRegistered { get; private set; }

    public Button? Button => _button;

    /// <summary>Sets the marker up in a template: its type, the control it stands for and whether to register on enable.</summary>
    public TutorialElement Setup(TutorialElementType type, Button? button, bool registerSelfOnEnable = true, bool isNeedEnable = false)
    {
        // Already registered (enabled before its setup): leave under the old type, come back under the new one.
        bool wasRegistered = IsRegistered;
        if (wasRegistered)
        {
            SendRegistrationEvent(false);
        }

        _elementType = type;
        _button = button;
        _registerSelfOnEnable = registerSelfOnEnable;
        _isNeedEnable = isNeedEnable;
        if (wasRegistered && registerSelfOnEnable)
        {
            SendRegistrationEvent(true);
        }

        return this;
    }

    protected override void OnEnable()
    {
        if (_registerSelfOnEnable)
        {
            SendRegistrationEvent(true);
        }
    }

    protected override void OnDisable()
    {
        if (_registerSelfOnEnable)
        {
            SendRegistrationEvent(false);
        }
    }

    public void SendRegistrationEvent(bool isRegistering)
    {
        IsRegistered = isRegistering;
        ViewEventBus.Publish(new EventRegisterTutorialElement(isRegistering, _elementType, this));
    }

    public void SetCollectionArgAndRegister(string collectionArg)
    {
        if (_registerSelfOnEnable || !string.IsNullOrWhiteSpace(CollectionArg))
        {
            SendRegistrationEvent(false);
        }

        CollectionArg = collectionArg;
        SendRegistrationEvent(true);
    }

    public void SetActivationEvent(Action? callback) => _runTimeActivationCallback = callback;

    /// <summary>The player tapped the tutorial button over this element: press the real control, then the callback.</summary>
    public void Activate()
    {
        _button?.Press();
        _runTimeActivationCallback?.Invoke();
    }

    public void Init()
    {
        if (_isNeedEnable)
        {
            _button?.SceneObject.SetActive(true);
        }
    }

    public void DeInit()
    {
        if (_isNeedEnable)
        {
            _button?.SceneObject.SetActive(false);
        }
    }
}
