using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The campaign screen's vertical scroll of the next levels, the current one at the bottom and later ones above
/// it, with coming-soon placeholders after the last level. After a completed level it plays the unlock animation:
/// the entries breathe apart, the view scrolls to the next level, the completed entry leaves and the next one
/// opens, and then the callback runs (always: also when there is nothing to animate).
/// </summary>
public sealed class MetaLevelsScroll : Component
{
    /// <summary>Places on a screen of the reference shape; one more on a longer screen.</summary>
    public const int NormalItems = 4;

    private ViewPool<MetaLevelIconWidget>? _viewPool;
    private TweenSequence? _scrollTweener;
    private bool _warnedPlaceholders;

    /// <summary>Whether the screen is longer than the 1080 × 1920 reference: the screen fitter of the popup canvas answers.</summary>
    private static bool IsLongDevice() =>
        PopupManager.Instance?.ScreenAutoScaler is { } scaler ? scaler.IsLongDevice() : ScreenAutoScaler.IsLong(Screen.Width, Screen.Height);

    public ScrollRect? ScrollRect { get; set; }

    public VerticalLayoutGroup? LayoutGroup { get; set; }

    public RectTransform? LevelsLayout { get; set; }

    public MetaLevelIconWidget[] ComingSoonWidgets { get; set; } = Array.Empty<MetaLevelIconWidget>();

    public int ItemsCount { get; private set; }

    public MetaLevelIconWidget? CurrentWidget { get; private set; }

    public MetaLevelIconWidget? WidgetToScrollTo { get; private set; }

    /// <summary>The entries handed out by this scroll, in order of filling.</summary>
    public IReadOnlyList<MetaLevelIconWidget> Entries => (IReadOnlyList<MetaLevelIconWidget>?)_viewPool?.SpawnedList ?? Array.Empty<MetaLevelIconWidget>();

    public TweenSequence? ScrollTweener => _scrollTweener;

    /// <summary>Fills the scroll from the campaign's entries, scrolls to the bottom and, when asked, plays the unlock animation.</summary>
    public void Init(bool needPlayAnimation, Action? callback)
    {
        if (LevelsLayout == null)
        {
            Log.Error("The campaign scroll has no layout to fill.");
            callback?.Invoke();
            return;
        }

        _viewPool ??= new ViewPool<MetaLevelIconWidget>(LevelsLayout, MetaLevelIconWidget.ResourcePath);
        ItemsCount = (IsLongDevice() ? NormalItems + 1 : NormalItems) + (needPlayAnimation ? 1 : 0);
        var viewVars = Get.ViewVars;
        int compare = (viewVars.NextLevelToPlay?.LevelId ?? 0) - (needPlayAnimation ? 1 : 0);
        var levels = new List<MetaLevelViewOrigin>();
        foreach (var origin in viewVars.LevelOrigins)
        {
            if (origin.LevelId < compare)
            {
                continue;
            }

            levels.Add(origin);
            if (levels.Count == ItemsCount)
            {
                break;
            }
        }

        Fill(levels, compare, needPlayAnimation ? compare + 1 : compare);
        SetVerticalPosition(0);
        if (needPlayAnimation)
        {
            PlayUnlockAnimation(callback);
        }
    }

    /// <summary>Gives every entry back.</summary>
    public void Deinit()
    {
        _scrollTweener?.Kill();
        _scrollTweener = null;
        _viewPool?.ReleaseAll();
    }

    private void Fill(List<MetaLevelViewOrigin> levels, int compare, int current)
    {
        // Entries of an earlier filling are not this filling's: the animation must not reach for them.
        CurrentWidget = null;
        WidgetToScrollTo = null;
        foreach (var placeholder in ComingSoonWidgets)
        {
            placeholder.SceneObject.SetActive(false);
        }

        int next = 0;
        int placeholderIndex = 0;
        for (int place = 0; place < ItemsCount; place++)
        {
            if (next < levels.Count)
            {
                var level = levels[next++];
                var widget = _viewPool!.GetView();
                if (widget == null)
                {
                    continue;
                }

                widget.Init(level);
                widget.CompareWithCurrentLevel(current);
                if (level.LevelId == compare)
                {
                    CurrentWidget = widget;
                }
                else if (level.LevelId == compare + 1)
                {
                    WidgetToScrollTo = widget;
                }

                continue;
            }

            if (placeholderIndex >= ComingSoonWidgets.Length)
            {
                // More empty places than placeholders: the rest stay empty.
                if (!_warnedPlaceholders)
                {
                    _warnedPlaceholders = true;
                    Log.Warning($"The campaign scroll has only {ComingSoonWidgets.Length} coming-soon placeholders; {ItemsCount - place} places stay empty.");
                }

                break;
            }

            var soon = ComingSoonWidgets[placeholderIndex++];
            soon.SceneObject.SetActive(true);
            soon.Init(null);
            soon.Transform.SetAsLastSibling();
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(LevelsLayout!);
    }

    private void PlayUnlockAnimation(Action? callback)
    {
        var target = WidgetToScrollTo;
        var layout = LayoutGroup;
        if (target == null || layout == null)
        {
            // Nothing to scroll to (ids with gaps, or the last level): the switch lock must still be released.
            Log.Warning("The next level's entry is not on the campaign scroll; its unlock animation is skipped.");
            callback?.Invoke();
            return;
        }

        float from = layout.Spacing;
        target.ActivateLock();
        _scrollTweener?.Kill();
        float destination = ScrollPositionFor(target);
        var completed = CurrentWidget;
        _scrollTweener = Tween.Sequence()
            .Append(Tween.To(() => layout.Spacing, v => layout.Spacing = v, from * 1.35f, 0.5f).From(from).SetEase(Ease.Linear))
            .Append(Tween.To(() => layout.Spacing, v => layout.Spacing = v, from, 0.5f).From(from * 1.35f).SetEase(Ease.InCubic))
            .Append(Tween.To(GetVerticalPosition, SetVerticalPosition, destination, 0.75f).SetEase(Ease.OutBack))
            .AppendCallback(() =>
            {
                if (completed != null)
                {
                    _viewPool?.ReleaseView(completed);
                }

                target.AnimateUnlock(callback);
                if (LevelsLayout != null)
                {
                    LayoutRebuilder.ForceRebuildLayoutImmediate(LevelsLayout);
                }

                SetVerticalPosition(0);
            });
        _scrollTweener.SetTarget(this);
    }

    /// <summary>The normalised position at which the entry's bottom edge meets the viewport's bottom edge.</summary>
    private float ScrollPositionFor(MetaLevelIconWidget widget)
    {
        if (ScrollRect?.Content == null || LevelsLayout == null)
        {
            return 0;
        }

        var content = ScrollRect.Content;
        var view = ScrollRect.ViewRect;
        float range = content.Rect.Height - view.Rect.Height;
        if (range <= 0.01f)
        {
            return 0;
        }

        var entry = RectTransform.Of(widget.SceneObject);
        Span<Vector2> corners = stackalloc Vector2[4];
        entry.GetWorldCorners(corners);
        float entryBottom = content.InverseTransformPoint(corners[0]).Y;
        float position = (entryBottom - content.Rect.YMin) / range;
        return ScrollRect.MovementType == MovementType.Unrestricted ? position : Math.Clamp(position, 0f, 1f);
    }

    private float GetVerticalPosition() => ScrollRect?.VerticalNormalizedPosition ?? 0;

    private void SetVerticalPosition(float value)
    {
        if (ScrollRect != null)
        {
            ScrollRect.VerticalNormalizedPosition = value;
        }
    }
}
