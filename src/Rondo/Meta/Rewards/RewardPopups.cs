using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// What was just granted: one large reward card after another, each bouncing in half a second after the last. The
/// cards come in real time, so all of them arrive also over a window that holds game time still (the offer window).
/// </summary>
public sealed class RewardObtainedPopup : AbstractPopupBase
{
    public const float RevealTime = 0.5f;
    public const float ItemSpacing = 290f;

    /// <summary>The width the row of cards may take inside the popup.</summary>
    public const float RowWidth = 880f;

    private RectTransform? _itemsHolder;
    private ViewPool<RewardItemView>? _pool;
    private TweenSequence? _sequence;

    public override PopupType Type => PopupType.RewardObtainedPopup;

    /// <summary>The cards on show, in order.</summary>
    public IReadOnlyList<RewardItemView> Items => _pool?.SpawnedList ?? (IReadOnlyList<RewardItemView>)Array.Empty<RewardItemView>();

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<RewardObtainedPopup>(PopupType.RewardObtainedPopup, new Vector2(960, 720), "You got");
        var holder = UIFactory.Create("Items", frame.Content);
        holder.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 300));
        popup._itemsHolder = holder;
        var ok = PopupTemplate.CreateWideButton("ClaimButton", frame.Content, "Great!", UiSprites.Check, UiPalette.Amber, UiPalette.DarkText);
        ok.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(460, 130));
        popup.ClaimButton = ok;
        return frame.Root;
    }

    /// <summary>The button that closes the popup.</summary>
    public Button? ClaimButton { get; private set; }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        if (_itemsHolder == null)
        {
            return;
        }

        _pool ??= new ViewPool<RewardItemView>(_itemsHolder, RewardItemView.LargePrefabPath);
        _sequence?.Kill();
        _pool.ReleaseAll();
        var entities = args as RewardDataEntity[] ?? Array.Empty<RewardDataEntity>();
        var sequence = Tween.Sequence().SetTarget(this).SetUpdate(true);
        // One row, shrunk to fit the popup when the grant has more entries than its width holds.
        float scale = CardScale(entities.Length);
        for (int i = 0; i < entities.Length; i++)
        {
            var entity = entities[i];
            float x = (i - (entities.Length - 1) * 0.5f) * ItemSpacing * scale;
            sequence.AppendCallback(() => Reveal(entity, x, scale));
            sequence.AppendInterval(RevealTime);
        }

        _sequence = sequence;
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(ClaimButton, () => Hide(), playSound: true);
    }

    protected override void OnHide()
    {
        _sequence?.Kill();
        _sequence = null;
        _pool?.ReleaseAll();
        base.OnHide();
    }

    /// <summary>The cards' scale for a row of <paramref name="count"/>: 1 while they fit <see cref="RowWidth"/>, smaller beyond.</summary>
    public static float CardScale(int count) => count <= 0 ? 1f : Math.Min(1f, RowWidth / (count * ItemSpacing));

    private void Reveal(RewardDataEntity entity, float x, float scale)
    {
        var view = _pool?.GetView();
        if (view == null)
        {
            return;
        }

        view.Init(entity);
        var rect = RectTransform.Of(view.SceneObject);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), rect.SizeDelta);
        view.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        view.Transform.TweenScale(scale, RevealTime).SetEase(Ease.OutBounce).SetUpdate(true);
    }
}

/// <summary>The argument of the chest contents popup: the chest's rewards and the widget that was tapped.</summary>
public sealed class ChestRewardsInfoPopupArgs
{
    public ChestRewardsInfoPopupArgs(RewardArray rewards, RectTransform? target)
    {
        Rewards = rewards;
        Target = target;
    }

    public RewardArray Rewards { get; }

    public RectTransform? Target { get; }
}

/// <summary>What a chest holds, on a small panel placed just above the tapped widget and kept inside the screen.</summary>
public sealed class ChestRewardsInfoPopup : AbstractPopupBase
{
    private RectTransform? _container;
    private RectTransform? _parentRect;
    private ViewPool<RewardItemView>? _pool;

    public float YOffset { get; set; } = 100f;

    public override PopupType Type => PopupType.ChestRewardsInfoPopup;

    public RectTransform? Container => _container;

    public static SceneObject Build()
    {
        var root = UIFactory.Create(PopupType.ChestRewardsInfoPopup.ToString());
        root.SceneObject.Layer = UiLayers.UI;
        root.Stretch();
        var dim = UIFactory.CreateImage("DarkBackground", root, Color.Clear);
        dim.RectTransform.Stretch();
        var dark = dim.SceneObject.AddComponent<Button>();
        dark.Transition = Transition.None;
        dark.TargetGraphic = dim;
        var panel = UIFactory.Create("Panel", root).Stretch();
        var box = UIFactory.CreateImage("Container", panel, UiPalette.Panel, 32);
        box.OutlineWidth = 4;
        box.OutlineColor = UiPalette.PanelEdge;
        box.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -12);
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 240));
        // The panel hangs from its bottom edge, so that the offset lifts it clear above the tapped widget.
        box.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var row = box.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.Padding = new RectOffset(24, 24, 24, 24);
        row.ChildAlignment = Alignment.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var popup = root.SceneObject.AddComponent<ChestRewardsInfoPopup>();
        popup.Panel = panel.SceneObject;
        popup.DarkBackground = dark;
        popup._container = box.RectTransform;
        popup._parentRect = panel;
        return root.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        if (_container == null)
        {
            return;
        }

        _pool ??= new ViewPool<RewardItemView>(_container, RewardItemView.PrefabPath);
        _pool.ReleaseAll();
        if (args is not ChestRewardsInfoPopupArgs info)
        {
            return;
        }

        foreach (var entity in info.Rewards.GetArray())
        {
            _pool.GetView()?.Init(entity);
        }

        PlaceAbove(info.Target);
    }

    protected override void OnHide()
    {
        _pool?.ReleaseAll();
        base.OnHide();
    }

    /// <summary>
    /// A tap anywhere closes the panel: it covers the whole screen to catch that tap, so without it every button
    /// under it (a quest's Claim) would be dead until the back key.
    /// </summary>
    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(DarkBackground, () => Hide());
    }

    /// <summary>Centres the panel above the target, clamped so that the whole panel stays inside the popup's area.</summary>
    private void PlaceAbove(RectTransform? target)
    {
        if (_container == null || target == null || _parentRect == null)
        {
            return;
        }

        var local = _parentRect.InverseTransformPoint(target.Position2D);
        _container.AnchorMin = new Vector2(0.5f, 0.5f);
        _container.AnchorMax = new Vector2(0.5f, 0.5f);
        var size = _container.Rect.Size;
        var parent = _parentRect.Rect.Size;
        var pivot = _container.Pivot;
        float x = Math.Clamp(local.X, size.X * pivot.X - parent.X / 2f, parent.X / 2f - size.X * (1f - pivot.X));
        float y = Math.Clamp(local.Y + YOffset, size.Y * pivot.Y - parent.Y / 2f, parent.Y / 2f - size.Y * (1f - pivot.Y));
        _container.AnchoredPosition = new Vector2(x, y);
        var position = _container.LocalPosition;
        _container.LocalPosition = position with { Z = 0f };
    }
}
