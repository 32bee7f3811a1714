using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>A button that asks for a popup: each click publishes <see cref="EventRequestShowPopup"/> with its type and no argument.</summary>
public sealed class UIShowPopupButtonRequester : Component
{
    private Button? _button;

    public PopupType PopupTypeForOpenRequest { get; set; }

    protected override void Awake() => _button = GetComponent<Button>() ?? SceneObject.AddComponent<Button>();

    protected override void OnEnable() => _button?.OnClick.AddListener(Request);

    protected override void OnDisable() => _button?.OnClick.RemoveListener(Request);

    private void Request() => ViewEventBus.Publish(new EventRequestShowPopup(PopupTypeForOpenRequest));
}
