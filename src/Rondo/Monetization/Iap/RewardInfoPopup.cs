/*
 * Builds a popup that explains a single reward, then fills it each time it is shown. Build creates
 * the picture and three labels once and keeps them in fields, and OnShow writes the reward's data
 * into them. The reward arrives as the popup's argument, which RewardInfoService passes when a
 * view asks for it.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>What one reward of an offer is: its picture, name, kind and description.</summary>
public sealed class RewardInfoPopup : AbstractPopupBase
{
    /// <summary>
    /// Assigned only in Build, so OnShow may use them with the null-forgiving operator only on a
    /// popup made there.
    /// </summary>
    private Image? _icon;
    private Text? _name;
    private Text? _category;
    private Text? _description;

    public override PopupType Type => PopupType.RewardInfoPopup;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<RewardInfoPopup>(PopupType.RewardInfoPopup, new Vector2(860, 760), "Reward");
        var c = frame.Content;
        // Rows hang from the top edge by fixed offsets: the name starts at 240 and is 70 high, so
        // the category starts at 310. Changing one height means moving the rows below it.
        popup._icon = UIFactory.CreateSprite("Icon", c, UiSprites.Gem);
        popup._icon.PreserveAspect = true;
        popup._icon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(220, 220));
        popup._name = MetaLook.Label("Name", c, string.Empty, 56, MetaLook.Text);
        popup._name.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(0, 70));
        popup._category = MetaLook.Label("Category", c, string.Empty, 38, MetaLook.Amber);
        popup._category.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(0, 50));
        popup._description = MetaLook.Label("Description", c, string.Empty, 36, MetaLook.MutedText, bold: false);
        popup._description.HorizontalOverflow = HorizontalWrapMode.Wrap;
        popup._description.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -370), new Vector2(0, 160));
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Without a reward entity the widgets keep what they held.
        if (args is not RewardDataEntity entity)
        {
            return;
        }

        var data = entity.GetRewardItemData();
        // A reward without a picture leaves the current sprite in place.
        if (data.Icon != null)
        {
            _icon!.Sprite = data.Icon;
        }

        // Missing texts fall back to the entity itself: its string form for the name, its reward
        // type for the category, and an empty description.
        _name!.Value = data.Title ?? entity.ToString();
        _category!.Value = data.Category ?? entity.RewardType.ToString();
        _description!.Value = data.Description ?? string.Empty;
    }
}
