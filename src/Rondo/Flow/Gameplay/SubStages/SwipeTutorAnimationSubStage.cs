using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Platform;

namespace Rondo.Flow;

/// <summary>
/// Holds the game still while the one-time swipe hint shows, until the player has swiped a ball. Before that it
/// fits the balls to the field's scale at once, so the hint shows the balls at the size they will fight at.
/// </summary>
public sealed class SwipeTutorAnimationSubStage : BattleSubStage
{
    public const string TimeBlocker = nameof(SubStageName.SwipeTutorAnimation);

    public SwipeTutorAnimationSubStage()
        : base(SubStageName.SwipeTutorAnimation, SubStageName.Fight)
    {
    }

    public override void Show()
    {
        var vars = Vars;
        vars.StopMovement(TimeBlocker);
        SwipeTutor.Spawn();
        float tier = ScaleChangeSubStage.TierFor(vars.LevelView?.GetFieldArea() ?? 0f);
        if (!GameplayUtils.Approximately(tier, vars.CurrentScaleTier))
        {
            vars.CurrentScaleTier = tier;
            vars.NewScaleTier = tier;
            UI.PopupManager.Instance?.GetPopupByType<GameHud>(UI.PopupType.GameHud)?.SetScaleText(tier);
            ScaleChangeSubStage.ApplyScale(tier);
        }

        SwipeTutor.SwipePerformed += OnSwipe;
    }

    public override void DeInitialize()
    {
        SwipeTutor.SwipePerformed -= OnSwipe;
        base.DeInitialize();
    }

    public override void Hide()
    {
        SwipeTutor.SwipePerformed -= OnSwipe;
        SwipeTutor.Despawn();
        Vars.ResumeMovement(TimeBlocker);
    }

    private void OnSwipe()
    {
        SwipeTutor.SwipePerformed -= OnSwipe;
        Finish(FightStage);
    }
}

/// <summary>
/// The one-time swipe hint: whether it is due (the swipe is switched on remotely, a swipe skill is in the game and
/// the player has never swiped: the progress key "IsBallSwipeUsed" is not "1"), and its look on the field, a hand
/// glyph that drags across the hero area with a dotted trail. The swipe skill reports a swipe through
/// <see cref="ReportSwipe"/>.
/// </summary>
public static class SwipeTutor
{
    public const string UsedKey = "IsBallSwipeUsed";

    private static readonly EngineScoped<State> Scoped = new(static () => new State());

    /// <summary>A swipe was performed by the player.</summary>
    public static event Action? SwipePerformed
    {
        add => Scoped.Value.Swiped += value;
        remove => Scoped.Value.Swiped -= value;
    }

    /// <summary>Set by the swipe skill when it is part of the game; without it there is nothing to teach.</summary>
    public static bool IsSwipeSkillAvailable
    {
        get => Scoped.Value.SkillAvailable;
        set => Scoped.Value.SkillAvailable = value;
    }

    public static SceneObject? Hint => Scoped.Value.Hint;

    public static bool IsRequired()
    {
        if (!IsSwipeSkillAvailable || QuillKit.GameConfig.Interaction_swipe != 1)
        {
            return false;
        }

        var progress = Get.Progress;
        return progress == null || !progress.KeyValueData.TryGetValue(UsedKey, out var used) || used != "1";
    }

    /// <summary>The swipe skill reports a swipe: the hint is no longer due and a waiting hint ends.</summary>
    public static void ReportSwipe()
    {
        var progress = Get.Progress;
        if (progress != null)
        {
            progress.KeyValueData[UsedKey] = "1";
            Get.Service<ProgressService>()?.SaveProgress();
        }

        Scoped.Value.Swiped?.Invoke();
    }

    /// <summary>Shows the hint over the hero spawn area (once; a second call keeps the one shown).</summary>
    public static void Spawn()
    {
        var state = Scoped.Value;
        if (state.Hint != null && !state.Hint.IsDestroyed)
        {
            return;
        }

        var root = new SceneObject("BallSwipeTutorAnim");
        root.Transform.Position = Vector3.Zero;
        root.AddComponent<SwipeHintView>();
        state.Hint = root;
    }

    public static void Despawn()
    {
        var state = Scoped.Value;
        if (state.Hint != null && !state.Hint.IsDestroyed)
        {
            SceneObject.Destroy(state.Hint);
        }

        state.Hint = null;
    }

    private sealed class State
    {
        public bool SkillAvailable;
        public SceneObject? Hint;
        public Action? Swiped;
    }
}

/// <summary>The hint's drawing: a ring that slides up from the heroes with a fading dotted trail, in real time.</summary>
public sealed class SwipeHintView : Component
{
    private readonly List<ShapeRenderer> _dots = new();
    private ShapeRenderer? _finger;
    private Vector3 _from;
    private Vector3 _to;

    protected override void Awake()
    {
        var field = Get.LevelViewVars.LevelView;
        _from = field?.HeroSpawnBounds != null ? Mid(field.HeroSpawnBounds) : new Vector3(0, -3, 0);
        _to = _from + new Vector3(1.6f, 4.2f, 0);
        for (int i = 0; i < 8; i++)
        {
            var dot = new SceneObject("Dot" + i, Transform).AddComponent<ShapeRenderer>();
            dot.Kind = ShapeKind.Circle;
            dot.Radius = 0.09f;
            dot.Color = Color.White.WithAlpha(0f);
            dot.SortingOrder = 900;
            _dots.Add(dot);
        }

        _finger = new SceneObject("Finger", Transform).AddComponent<ShapeRenderer>();
        _finger.Kind = ShapeKind.Ring;
        _finger.Radius = 0.45f;
        _finger.Thickness = 0.12f;
        _finger.Color = Color.Hex("#FFC145");
        _finger.SortingOrder = 901;
    }

    protected override void Update()
    {
        float t = Time.UnscaledTime % 1.6f / 1.6f;
        float eased = 1f - (1f - t) * (1f - t);
        if (_finger != null)
        {
            _finger.Transform.Position = Vector3.Lerp(_from, _to, eased);
            _finger.Color = _finger.Color.WithAlpha(t < 0.85f ? 1f : (1f - t) / 0.15f);
        }

        for (int i = 0; i < _dots.Count; i++)
        {
            float at = i / (float)_dots.Count * eased;
            _dots[i].Transform.Position = Vector3.Lerp(_from, _to, at);
            _dots[i].Color = _dots[i].Color.WithAlpha(0.25f + 0.5f * at);
        }
    }

    private static Vector3 Mid(SpawnBounds bounds) =>
        bounds.BottomLeft != null && bounds.TopRight != null ? (bounds.BottomLeft.Position + bounds.TopRight.Position) * 0.5f : Vector3.Zero;
}
