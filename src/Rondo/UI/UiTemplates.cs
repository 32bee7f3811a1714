using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// Registers every template of the interface shell: the popups it owns (the settings popup, and the debug panel
/// only for developers), the pooled sound source, the flying icon and the carousel dot; and the interface glyphs.
/// </summary>
public static class UiTemplates
{
    private static readonly EngineScoped<Flags> Scoped = new(static () => new Flags());

    /// <summary>Developer tools (the debug panel and its button) are available in this run.</summary>
    public static bool DeveloperMode => Scoped.Value.Developer;

    public static void RegisterAll(EngineHost host, bool developer = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        Scoped.Value.Developer = developer;
        UiSprites.RegisterAll();
        var templates = host.Templates;
        RegisterPopup(templates, PopupType.SettingsPopup, SettingsPopup.BuildTemplate);
        RegisterPopup(templates, PopupType.HintClickWindow, HintClickWindow.Build);
        RewardItemView.RegisterTemplates(templates);

        // The debug panel grants currency and gear: without the developer option its template does not exist,
        // so nothing can open it.
        if (developer)
        {
            RegisterPopup(templates, PopupType.CheatPopup, CheatPopup.BuildTemplate);
        }

        UiSounds.RegisterTemplates(templates);
        templates.Register(FlyIconEffect.PrefabPath, BuildFlyIcon);
        templates.Register(UiCarouselPoint.PrefabPath, UiCarouselPoint.BuildTemplate);
    }

    /// <summary>Registers a popup's template at "Popups/" + its type's name.</summary>
    public static void RegisterPopup(TemplateRegistry templates, PopupType type, Func<SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(PopupManager.PathOf(type), builder);
    }

    private static SceneObject BuildFlyIcon()
    {
        var image = UIFactory.CreateImage("FlyIconEffect", null, Color.White);
        image.SceneObject.Layer = UiLayers.UI;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Sprite = UiSprites.Coin;
        image.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 88);
        image.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, 88);
        var fly = image.SceneObject.AddComponent<FlyIconEffect>();
        fly.Icon = image;
        return image.SceneObject;
    }

    private sealed class Flags
    {
        public bool Developer;
    }
}

/// <summary>The developer's round tools button that opens the debug panel; made only in developer mode.</summary>
public sealed class DebugPanelButton : Component
{
    /// <summary>The button's height above the bottom of the screen, in reference pixels.</summary>
    public const float ClearOfBottomBar = 300f;

    public static DebugPanelButton? Create(RectTransform parent)
    {
        if (!UiTemplates.DeveloperMode)
        {
            return null;
        }

        var button = PopupTemplate.CreateRoundButton("DebugPanelButton", parent, UiSprites.Tools, UiPalette.Lavender, 96);
        // Bottom right, above the menus' bottom bar (236 tall), whose last button it would cover, and clear of the
        // campaign screen's chest button on the left.
        button.RectTransform.Place(new Vector2(1, 0), new Vector2(-28, ClearOfBottomBar), new Vector2(96, 96));
        var component = button.SceneObject.AddComponent<DebugPanelButton>();
        button.OnClick.AddListener(() => PopupManager.Instance?.ShowPopup(PopupType.CheatPopup));
        return component;
    }
}
