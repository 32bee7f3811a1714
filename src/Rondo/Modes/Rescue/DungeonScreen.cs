/*
 * Fills a column with one card per rescue line each time the screen is shown and empties it when
 * the screen is hidden. Build creates the frame and stores the holder of the cards; OnShow makes
 * the pool on first use and binds a card to each entry of ModesViewVars.Current.DungeonOrigins, in
 * list order. The list is read only at that moment, while each card follows its own line's ticket
 * count until ReleaseCards unbinds it.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Modes;

/// <summary>The rescue levels' screen: one line card per rescue line, spikes first, then prison.</summary>
public sealed class DungeonScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/DungeonScreen";

    private RectTransform? _itemsHolder;
    private ViewPool<DungeonLevelWidget>? _viewPool;

    public override PopupType Type => PopupType.DungeonScreen;

    public override bool IsBackButtonAvailable => false;

    /// <summary>Behind the bar, like the other bar screens, so the wallet and the big tab button stay on top.</summary>
    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    /// <summary>The cards on show, in line order.</summary>
    public IReadOnlyList<DungeonLevelWidget> Cards => _viewPool?.SpawnedList ?? (IReadOnlyList<DungeonLevelWidget>)Array.Empty<DungeonLevelWidget>();

    public static SceneObject Build()
    {
        var screen = MetaLook.CreatePopup<DungeonScreen>("DungeonScreen", out var panel);
        MetaLook.ScreenFrame(panel, MetaLook.TitleOf(MetaHudScreenType.Dungeon), MetaLook.AccentOf(MetaHudScreenType.Dungeon), out var content);
        var subtitle = MetaLook.Label("Subtitle", content, "Daily rescue missions: tickets refill every day", 40, MetaLook.MutedText, bold: false);
        subtitle.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-60, 70));
        var holder = UIFactory.Create("Items", content);
        holder.Stretch(36, 36, 36, 110);
        var column = holder.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 44;
        column.ChildAlignment = Alignment.UpperCenter;
        // The column only positions the cards; with size control and expansion off they keep the
        // size set by DungeonLevelWidget.Build.
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        screen._itemsHolder = holder;
        return screen.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        if (_itemsHolder == null)
        {
            return;
        }

        if (_viewPool == null)
        {
            _viewPool = new ViewPool<DungeonLevelWidget>(_itemsHolder, DungeonLevelWidget.PrefabPath);
        }
        else
        {
            // Returns cards still out from an earlier show, so that showing the screen again does
            // not add a second set.
            ReleaseCards();
        }

        foreach (var line in ModesViewVars.Current.DungeonOrigins.Value)
        {
            _viewPool.GetView()?.SetOrigin(line);
        }
    }

    protected override void OnHide()
    {
        ReleaseCards();
        base.OnHide();
    }

    private void ReleaseCards()
    {
        if (_viewPool == null)
        {
            return;
        }

        foreach (var card in _viewPool.SpawnedList)
        {
            // Unbinding comes before the release, because a pooled card would otherwise go on
            // listening to its line's KeysLeft.
            card.ClearOrigin();
        }

        _viewPool.ReleaseAll();
    }
}
