/*
 * Builds an ultimate skill's card and fills it each time it is shown. Build creates the widgets
 * and stores them in the popup's fields; OnShow later writes the skill's icon, name and
 * description into them. OnShow also stops movement under a key that OnHide releases, so the two
 * must stay paired.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// An ultimate skill's card (popup 56): its icon, name and description. The fight stands still while it is open.
/// Its argument is the <see cref="UltimateSkill"/>.
/// </summary>
public sealed class UltimateSkillInfoPopup : AbstractPopupBase
{
    public const string TemplatePath = "Popups/UltimateSkillInfoPopup";
    public const string MovementKey = "UltimateSkillInfoPopup";

    private Image? _icon;
    private Text? _nameText;
    private Text? _descriptionText;
    private Button? _okButton;

    public override PopupType Type => PopupType.UltimateSkillInfoPopup;

    /// <summary>
    /// Null when the last OnShow got anything but an UltimateSkill; hiding does not clear it.
    /// </summary>
    public UltimateSkill? Skill { get; private set; }

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<UltimateSkillInfoPopup>("UltimateSkillInfoPopup", out var panel);
        var card = MetaDialog.Build(panel, "Ultimate", MetaLook.Amber, new Vector2(860, 900), out var title);
        popup._nameText = title;
        popup._icon = UIFactory.CreateImage("Icon", card, Color.White);
        popup._icon.PreserveAspect = true;
        popup._icon.RectTransform.SetPlacement(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(260f, 260f));
        popup._descriptionText = MetaLook.Label("Description", card, string.Empty, 44, MetaLook.Text, bold: false);
        // Anchored across the card's full width, so -100 makes the text 100 units narrower than
        // the card. The icon above ends at 150 + 260 = 410, which leaves a gap of 30 before 440.
        popup._descriptionText.RectTransform.SetPlacement(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(-100f, 220f));
        popup._descriptionText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        popup._okButton = MetaLook.WideButton("OkButton", card, "Got it", MetaLook.Amber, MetaLook.DarkText);
        popup._okButton.RectTransform.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(480f, 140f));
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        Skill = args as UltimateSkill;
        if (Skill != null)
        {
            if (_icon != null)
            {
                _icon.Sprite = Skill.Icon;
            }

            if (_nameText != null)
            {
                // Only a null name falls back to the enum's name, such as "Meteor"; an empty one
                // is shown as it is.
                _nameText.Value = Skill.Economy.Name ?? Skill.SkillType.ToString();
            }

            if (_descriptionText != null)
            {
                _descriptionText.Value = Skill.Economy.Description ?? string.Empty;
            }
        }

        // Outside the null check, so movement stops even without a skill and OnHide's resume
        // always has a matching stop.
        BattleLevelVars.Current.StopMovement(MovementKey);
    }

    protected override void OnHide()
    {
        BattleLevelVars.Current.ResumeMovement(MovementKey);
        base.OnHide();
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_okButton, HandleCloseButton, true);
    }
}
