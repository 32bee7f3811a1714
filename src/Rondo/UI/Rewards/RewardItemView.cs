using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;

namespace Rondo.UI;

/// <summary>
/// View bus request of a reward's info button (reward cards and offer pages): tell the player about the reward
/// shown. The paid-offer service answers it with the reward info popup.
/// </summary>
public sealed class EventRequestShowBundleRewardInfo : EventBase
{
    public EventRequestShowBundleRewardInfo(RewardDataEntity rewardEntity) => RewardEntity = rewardEntity;

    public RewardDataEntity RewardEntity { get; }
}

/// <summary>One reward entry as a card wherever rewards are listed: its icon on its coloured background, its amount and an info button.</summary>
public sealed class RewardItemView : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/RewardItemView";
    public const string LargePrefabPath = "Prefabs/UI/RewardItemLargeView";

    public Image? RewardIcon { get; set; }

    public Image? RewardBg { get; set; }

    public Text? RewardText { get; set; }

    public Button? InfoButton { get; set; }

    /// <summary>The entity shown.</summary>
    public RewardDataEntity? Entity { get; private set; }

    public static void RegisterTemplates(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(PrefabPath, () => Build("RewardItemView", 180f));
        templates.Register(LargePrefabPath, () => Build("RewardItemLargeView", 260f));
    }

    public override void Initialize(object? data)
    {
        if (data is RewardDataEntity entity)
        {
            Init(entity);
        }
    }

    /// <summary>Shows the entity: the icon and background colour of its display record, its amount in decimal (a paid feature's name instead).</summary>
    public void Init(RewardDataEntity entity)
    {
        Entity = entity ?? throw new ArgumentNullException(nameof(entity));
        var data = entity.GetRewardItemData();
        if (RewardIcon != null)
        {
            RewardIcon.Sprite = data.Icon ?? data.FlyIcon;
            RewardIcon.Enabled = RewardIcon.Sprite != null;
        }

        if (RewardBg != null)
        {
            RewardBg.Color = data.BgColor;
        }

        if (RewardText != null)
        {
            // A paid feature has no amount worth showing ("1"): its card names it.
            RewardText.Value = entity.RewardType == RewardType.Manager && !string.IsNullOrEmpty(data.Title)
                ? data.Title
                : entity.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static SceneObject Build(string name, float size)
    {
        var root = UIFactory.Create(name);
        root.SceneObject.Layer = UiLayers.UI;
        root.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size);
        root.SetSizeWithCurrentAnchors(RectAxis.Vertical, size);
        var view = root.SceneObject.AddComponent<RewardItemView>();
        var bg = UIFactory.CreateImage("Background", root, UiPalette.Row, size * 0.2f);
        bg.RectTransform.Stretch();
        bg.OutlineWidth = 4;
        bg.OutlineColor = UiPalette.PanelEdge;
        bg.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -8);
        var icon = UIFactory.CreateSprite("Icon", root, UiSprites.Coin);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(size * 0.16f, size * 0.16f, size * 0.3f, size * 0.1f);
        var text = UIFactory.CreateText("Amount", root, "0", size * 0.2f, UiPalette.Text, Alignment.MiddleCenter, bold: true);
        text.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, size * 0.04f), new Vector2(0, size * 0.28f));
        text.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -3);
        view.RewardBg = bg;
        view.RewardIcon = icon;
        view.RewardText = text;
        var info = UIFactory.CreateImage("InfoButton", root, Color.Clear);
        info.RectTransform.Stretch();
        var button = info.SceneObject.AddComponent<Button>();
        button.TargetGraphic = info;
        button.Transition = Transition.None;
        button.OnClick.AddListener(() =>
        {
            if (view.Entity != null)
            {
                ViewEventBus.Publish(new EventRequestShowBundleRewardInfo(view.Entity));
            }
        });
        view.InfoButton = button;
        return root.SceneObject;
    }
}
