/*
 * Builds the UI pieces that the level's popups have in common: ad, bonus and continue buttons,
 * wrapped captions, and a row of reward cards. LevelPopupParts is stateless; its methods assemble
 * objects under a given parent and return the component the caller wires up. BonusButton is
 * layered on AdsButton and puts its own content into the available state made there.
 * LevelRewardsView does hold state: Build creates the row, then Initialize fills it from a card
 * pool that later calls reuse.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>The parts the level's popups share: the rewarded-ad button and the reward strip.</summary>
public static class LevelPopupParts
{
    /// <summary>A wide button that plays a rewarded video: a video glyph and a label, greyed with "No video" when none is ready.</summary>
    public static UIAdsButton AdsButton(string name, Transform parent, string label, Color color)
    {
        // The button's own text stays empty because the visible text lives in the two state
        // containers below, which can be switched as a whole.
        var button = MetaLook.WideButton(name, parent, string.Empty, color, UiPalette.DarkText, 52);
        var ads = button.SceneObject.AddComponent<UIAdsButton>();
        ads.Button = button;
        var r = button.RectTransform;
        var available = UIFactory.Create("Available", r).Stretch();
        var glyph = UIFactory.CreateSprite("Video", available, GameplaySprites.Video, UiPalette.DarkText);
        // The glyph and the dim layer below don't take pointer hits, so a press on them still
        // reaches the button.
        glyph.RaycastTarget = false;
        glyph.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(72, 72));
        // An empty label creates no text object; BonusButton relies on this to lay out its own
        // texts in the same space.
        if (label.Length > 0)
        {
            MetaLook.Label("Label", available, label, 48, UiPalette.DarkText, Alignment.MiddleLeft).RectTransform.Stretch(165, 170, 0, 0);
        }
        var unavailable = UIFactory.Create("Unavailable", r).Stretch();
        var dim = UIFactory.CreateImage("Dim", unavailable, new Color(0.2f, 0.22f, 0.3f, 0.72f), 56);
        dim.RaycastTarget = false;
        dim.RectTransform.Stretch();
        MetaLook.Label("Label", unavailable, "No video right now", 44, UiPalette.MutedText).RectTransform.Stretch();
        // The available container serves both as the state object and as the button's content, so
        // anything a caller adds under it appears and disappears with the glyph.
        ads.AvailableState = available.SceneObject;
        ads.UnavailableState = unavailable.SceneObject;
        ads.AdsButtonContent = available.SceneObject;
        return ads;
    }

    /// <summary>
    /// The bonus button at the foot of an outcome popup: the rewarded-ad button with "Bonus", the amount and the
    /// reward's icon (<paramref name="iconX"/> from the right edge).
    /// </summary>
    public static UIAdsButton BonusButton(string name, Transform parent, float iconX, out Text amount, out Image icon)
    {
        // The empty label leaves the room beside the video glyph free for the "Bonus" text, amount
        // and icon added below.
        var ads = AdsButton(name, parent, string.Empty, UiPalette.Teal);
        ads.Button!.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(640, 140));
        var available = ads.AvailableState!.Transform;
        MetaLook.Label("BonusLabel", available, "Bonus", 50, UiPalette.DarkText, Alignment.MiddleLeft).RectTransform.Stretch(170, 300, 0, 0);
        // "0" only holds the place: the text is handed out so the caller can write the real
        // amount, as it can swap the coin sprite of the icon.
        amount = MetaLook.Label("BonusAmount", available, "0", 54, UiPalette.DarkText, Alignment.MiddleRight);
        amount.RectTransform.Stretch(300, 150, 0, 0);
        icon = UIFactory.CreateSprite("BonusIcon", available, UiSprites.Coin);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(iconX, 0), new Vector2(76, 76));
        return ads;
    }

    /// <summary>The wide amber "Continue" button under an outcome popup's bonus.</summary>
    public static Button ContinueButton(string name, Transform parent)
    {
        var button = MetaLook.WideButton(name, parent, "Continue", UiPalette.Amber, UiPalette.DarkText, 56);
        // Sits 20 above the bottom edge and is 136 high, so it ends at 156 and leaves a gap of 34
        // below the bonus button, which starts at 190. Change the two placements together.
        button.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(520, 136));
        return button;
    }

    /// <summary>
    /// Adds a wrapped text pinned to the parent's top edge. The anchors span the full width, so the
    /// width of 0 means "as wide as the parent", and a negative y moves the caption down: -10
    /// starts it 10 below the top.
    /// </summary>
    public static Text Caption(string name, Transform parent, string text, float size, Color color, float y, float height)
    {
        var label = MetaLook.Label(name, parent, text, size, color);
        label.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(0, height));
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }
}

/// <summary>A row of reward cards for the non-zero entries of a reward record.</summary>
public sealed class LevelRewardsView : AbstractBaseViewUI
{
    /// <summary>
    /// Created by the first Initialize and kept, so later calls reuse it instead of building a new
    /// one.
    /// </summary>
    private ViewPool<RewardItemView>? _pool;

    public RectTransform? RewardsContainer { get; set; }

    public IReadOnlyList<RewardItemView> Items => (IReadOnlyList<RewardItemView>?)_pool?.SpawnedList ?? Array.Empty<RewardItemView>();

    /// <summary>
    /// Creates the empty row only; no card exists until Initialize is called with the rewards.
    /// </summary>
    public static LevelRewardsView Build(string name, Transform parent)
    {
        var root = UIFactory.Create(name, parent);
        var view = root.SceneObject.AddComponent<LevelRewardsView>();
        var row = root.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 28;
        row.ChildAlignment = Alignment.MiddleCenter;
        // The row only positions and centres the cards. With size control and expansion off, they
        // keep the size they were built with.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        view.RewardsContainer = root;
        return view;
    }

    /// <summary>Shows <paramref name="data"/> (an array of reward entities); anything else is refused.</summary>
    public override void Initialize(object? data)
    {
        base.Initialize(data);
        // The cast comes before the pool is touched, so data of another type throws while the
        // cards already shown stay as they are.
        var entries = (RewardDataEntity[])data!;
        if (_pool != null)
        {
            _pool.ReleaseAll();
        }
        else
        {
            // A view without a container set uses its own transform. The container is read only
            // here, so changing RewardsContainer after the first Initialize has no effect.
            _pool = new ViewPool<RewardItemView>(RewardsContainer ?? RectTransform.Of(SceneObject), RewardItemView.LargePrefabPath);
        }

        foreach (var entry in entries)
        {
            // Only null entries and exact zeros are skipped: amounts of 100, 0 and -5 give two
            // cards.
            if (entry != null && entry.Amount != 0)
            {
                _pool.GetView(true)?.Init(entry);
            }
        }
    }
}
