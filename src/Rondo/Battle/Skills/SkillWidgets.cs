/*
 * Shows the state of the magnet and the ultimate skills on the HUD and turns taps into feedback or
 * view bus events. Widgets don't poll: they attach listeners to the observable values of a
 * MagnetViewOrigin or an UltimateSkill and redraw when called. Binding and unbinding therefore
 * come in pairs, SetOrigin with ClearOrigin and Init with Deinit, and binding starts by undoing
 * the previous one. UltimateSkillsPanel takes widgets from a pool, binds one to each skill and
 * lays them out in a row. SmallNumbers supplies the text of the counters.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// The level HUD's magnet button: its fill empties as the cooldown runs out, the overlay shows while cooling down,
/// the background takes the ready colour when ready. Tapping it when ready only flashes its feedback: the magnet is
/// dropped by tapping the field.
/// </summary>
public sealed class MagnetHudWidget : AbstractBaseViewUI
{
    /// <summary>
    /// The delegates are created once and kept, so that RemoveListener gets the very object
    /// AddListener got. This matters most for the lambda, since a second one written at removal
    /// would not be equal to it.
    /// </summary>
    private readonly Action<float> _onTimer;
    private readonly Action<bool> _onReady;
    private readonly Action<bool> _onAvailable;
    private readonly Action _onClick;
    private MagnetViewOrigin? _origin;

    public MagnetHudWidget()
    {
        _onTimer = OnTimer;
        _onReady = OnReady;
        // Switches the whole button on or off. The listener stays attached until ClearOrigin, not
        // just while the object is active, so a later true can bring the button back.
        _onAvailable = available => SceneObject.SetActive(available);
        _onClick = OnClick;
    }

    public SceneObject? CooldownOverlay { get; set; }

    public Image? FillImage { get; set; }

    public Image? BgImage { get; set; }

    public Text? TimerText { get; set; }

    public Color ActiveColor { get; set; } = Color.Hex("#38C6B4");

    public Color CooldownColor { get; set; } = Color.Hex("#3A4668");

    public Button? ClickButton { get; set; }

    public SceneObject? ClickFeedback { get; set; }

    public MagnetViewOrigin? Origin => _origin;

    public void SetOrigin(MagnetViewOrigin? origin)
    {
        // Letting go of the old origin first means that setting the same one twice doesn't attach
        // the listeners twice. A null origin just unbinds.
        ClearOrigin();
        // Assigned before the listeners are attached, because OnTimer and OnClick ignore calls
        // while it is null.
        _origin = origin;
        if (origin == null)
        {
            return;
        }

        origin.Timer.AddListener(_onTimer, true);
        origin.IsReady.AddListener(_onReady, true);
        origin.IsFeatureAvailable.AddListener(_onAvailable, true);
        ClickButton?.OnClick.AddListener(_onClick);
    }

    public void ClearOrigin()
    {
        if (_origin == null)
        {
            return;
        }

        _origin.Timer.RemoveListener(_onTimer);
        _origin.IsReady.RemoveListener(_onReady);
        _origin.IsFeatureAvailable.RemoveListener(_onAvailable);
        // ClickButton must still be the button that SetOrigin used, otherwise the old one keeps
        // its listener.
        ClickButton?.OnClick.RemoveListener(_onClick);
        _origin = null;
    }

    protected override void Awake() => ClickFeedback?.SetActive(false);

    private void OnTimer(float timer)
    {
        if (_origin == null)
        {
            return;
        }

        float cooldown = _origin.CooldownTime;
        // The timer counts up from the last magnet, so the fill is what remains: with a cooldown
        // of 10, a timer of 4 gives 0.6. A cooldown of zero gives an empty fill instead of a
        // division by zero.
        float fill = cooldown > 0f ? 1f - timer / cooldown : 0f;
        if (FillImage != null)
        {
            // The timer can run past the cooldown, which would make the fill negative.
            FillImage.FillAmount = Math.Clamp(fill, 0f, 1f);
        }

        if (TimerText != null)
        {
            // Rounded up so that the last fraction of a second still reads 1: 6.8 s left shows 7,
            // and the text is blank only when nothing is left.
            float left = MathF.Ceiling(MathF.Max(0f, cooldown - timer));
            TimerText.Value = left > 0f ? SmallNumbers.Of((int)left) : string.Empty;
        }
    }

    private void OnReady(bool ready)
    {
        CooldownOverlay?.SetActive(!ready);
        if (BgImage != null)
        {
            BgImage.Color = ready ? ActiveColor : CooldownColor;
        }
    }

    private void OnClick()
    {
        // The pattern also fails for a null origin, so an unbound button does nothing.
        if (_origin is { IsReady.Value: true, IsFeatureAvailable.Value: true })
        {
            ClickFeedback.ReactivateSafe();
        }
    }
}

/// <summary>One ultimate skill on the HUD: its icon, the cooldown fill, the uses left (or the ad badge when none is left).</summary>
public class UltimateSkillWidget : AbstractBaseViewUI
{
    private readonly Action<int> _onUses;
    private readonly Action<float> _onTimer;
    private readonly Action _onInfo;

    public UltimateSkillWidget()
    {
        _onUses = OnUsesLeft;
        _onTimer = OnTimer;
        _onInfo = ShowInfo;
    }

    public Image? IconImage { get; set; }

    public Image? CooldownFillImage { get; set; }

    public SceneObject? AdIcon { get; set; }

    public Text? UsesLeftText { get; set; }

    public Button? InfoButton { get; set; }

    /// <summary>
    /// Also marks whether the widget is bound: it is null before Init and after Deinit, and the
    /// handlers check it.
    /// </summary>
    public UltimateSkill? Skill { get; private set; }

    public virtual void Init(UltimateSkill skill)
    {
        // A virtual call, so in UltimateSkillActivationWidget it also drops the ready and fire
        // listeners of the previous skill. It runs before the null check, so a null skill throws
        // and leaves the widget unbound.
        Deinit();
        Skill = skill ?? throw new ArgumentNullException(nameof(skill));
        if (IconImage != null)
        {
            IconImage.Sprite = skill.Icon;
        }

        skill.UsesLeft.AddListener(_onUses, true);
        skill.Timer.AddListener(_onTimer, true);
        InfoButton?.OnClick.AddListener(_onInfo);
    }

    public virtual void Deinit()
    {
        // Makes a second call harmless, which happens when the panel unbinds a widget and
        // OnReleased does so again.
        if (Skill == null)
        {
            return;
        }

        Skill.UsesLeft.RemoveListener(_onUses);
        Skill.Timer.RemoveListener(_onTimer);
        InfoButton?.OnClick.RemoveListener(_onInfo);
        Skill = null;
    }

    public override void OnReleased()
    {
        // A widget waiting in the pool must not go on reacting to the skill it showed last.
        Deinit();
        base.OnReleased();
    }

    private void ShowInfo()
    {
        if (Skill != null)
        {
            ViewEventBus.Publish(new EventRequestShowPopup(PopupType.UltimateSkillInfoPopup, Skill));
        }
    }

    /// <summary>
    /// The count and the ad badge exclude each other: at 1 or more the number shows, at 0 or below
    /// the badge does.
    /// </summary>
    private void OnUsesLeft(int uses)
    {
        if (UsesLeftText != null)
        {
            UsesLeftText.Value = SmallNumbers.Of(uses);
            UsesLeftText.SceneObject.SetActive(uses > 0);
        }

        AdIcon?.SetActive(uses <= 0);
    }

    private void OnTimer(float timer)
    {
        if (CooldownFillImage != null && Skill != null)
        {
            float cooldown = Skill.Cooldown;
            // Same falling fill as on the magnet: a cooldown of 20 with the timer at 5 gives 0.75,
            // and a cooldown of zero leaves it empty.
            CooldownFillImage.FillAmount = cooldown > 0f ? Math.Clamp(1f - timer / cooldown, 0f, 1f) : 0f;
        }
    }
}

/// <summary>An ultimate skill widget with its fire button: the ready look shows when the skill is ready; a tap asks to fire it.</summary>
public sealed class UltimateSkillActivationWidget : UltimateSkillWidget
{
    private readonly Action<bool> _onReady;
    private readonly Action _onActivate;

    public UltimateSkillActivationWidget()
    {
        _onReady = OnIsReady;
        _onActivate = Activate;
    }

    public SceneObject? ReadyToUseContent { get; set; }

    public Button? ActivateButton { get; set; }

    public override void Init(UltimateSkill skill)
    {
        // The base goes first: it unbinds the old skill and rejects null before the skill is used
        // here.
        base.Init(skill);
        skill.IsReady.AddListener(_onReady, true);
        ActivateButton?.OnClick.AddListener(_onActivate);
    }

    public override void Deinit()
    {
        // Has to come before the base call, which sets Skill to null and would leave no way to
        // reach its IsReady.
        if (Skill != null)
        {
            Skill.IsReady.RemoveListener(_onReady);
            ActivateButton?.OnClick.RemoveListener(_onActivate);
        }

        base.Deinit();
    }

    public void OnIsReady(bool ready) => ReadyToUseContent?.SetActive(ready);

    private void Activate()
    {
        if (Skill != null)
        {
            // Sent for whatever skill is bound, without looking at IsReady or UsesLeft; the event
            // only carries the request.
            ViewEventBus.Publish(new EventRequestUseUltimateSkill(Skill));
        }
    }
}

/// <summary>The HUD's row of ultimate skill widgets, one per live skill in order; empty while the feature is off.</summary>
public sealed class UltimateSkillsPanel : Component
{
    /// <summary>
    /// Created by the first Init and kept from then on, so later changes to Holder or Path have no
    /// effect on it.
    /// </summary>
    private ViewPool<UltimateSkillActivationWidget>? _pool;

    public RectTransform? Holder { get; set; }

    public string Path { get; set; } = SkillTemplates.UltimateSkillWidgetPath;

    public IReadOnlyList<UltimateSkillActivationWidget> Widgets =>
        _pool?.SpawnedList ?? (IReadOnlyList<UltimateSkillActivationWidget>)Array.Empty<UltimateSkillActivationWidget>();

    /// <summary>
    /// Expects an empty row: call Deinit before calling it again, or the new widgets join those
    /// already spawned.
    /// </summary>
    public void Init()
    {
        _pool ??= new ViewPool<UltimateSkillActivationWidget>(Holder != null ? Holder : Transform, Path);
        var skills = UltimateSkillsState.Skills;
        for (int i = 0; i < skills.Count; i++)
        {
            var widget = _pool.GetView();
            if (widget == null)
            {
                // A skill whose widget can't be made is left out. Layout works from the spawned
                // list, so no gap remains in the row.
                continue;
            }

            widget.Transform.LocalScale = Vector3.One;
            widget.Init(skills[i]);
        }

        Layout();
    }

    public void Deinit()
    {
        if (_pool == null)
        {
            return;
        }

        // Widgets are unbound while they are still in the spawned list, before ReleaseAll gives
        // them back.
        foreach (var widget in _pool.SpawnedList)
        {
            widget.Deinit();
        }

        _pool.ReleaseAll();
    }

    /// <summary>Widgets side by side, centred in the holder and shrunk to fit its width.</summary>
    private void Layout()
    {
        if (_pool == null)
        {
            return;
        }

        var list = _pool.SpawnedList;
        // Falls back to the panel's own rectangle when there is no holder. If neither exists the
        // width is 0, and the row keeps its full size.
        float width = (Holder ?? Transform as RectTransform)?.Size.X ?? 0f;
        float step = SkillTemplates.UltimateWidgetSize + 24f;
        if (width > 0f && list.Count > 0)
        {
            // Four widgets in a width of 600 get a step of 150 instead of 204.
            step = MathF.Min(step, width / list.Count);
        }

        // Keeps at least 12 units between neighbours: a step of 150 gives a size of 138, while the
        // full step of 204 leaves it at 180.
        float size = MathF.Min(SkillTemplates.UltimateWidgetSize, step - 12f);
        // Centres the row on the holder's middle: four widgets with a step of 150 start at -225
        // and end at 225.
        float start = -(list.Count - 1) * step * 0.5f;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.Place(new Vector2(0.5f, 0.5f), new Vector2(start + i * step, 0f), new Vector2(size, size));
            }
        }
    }
}

/// <summary>Small counts as text without allocating for the common ones.</summary>
internal static class SmallNumbers
{
    /// <summary>
    /// Holds the texts of 0 to 99, each at the index equal to its value.
    /// </summary>
    private static readonly string[] Cache = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Negative values and those from 100 up are formatted on each call.
    /// </summary>
    public static string Of(int value) => value >= 0 && value < Cache.Length ? Cache[value] : value.ToString(CultureInfo.InvariantCulture);
}
