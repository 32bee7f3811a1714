using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// The player's hands in a fight: a drag past <see cref="DragThreshold"/> pixels aims the hero nearest the press and
/// hurls it on release (swipe); a short tap on the field drops a magnet that pulls the balls near it, then cools
/// down (magnet). Time slows while the finger is down on the field. It reads the pointer once per game-clock update,
/// keeps the magnet's cooldown in an observable record for the HUD and shows the one-time swipe hint. Each skill
/// is on only while its remote switch equals 1.
/// </summary>
public sealed class SkillsManager : BaseManager
{
    /// <summary>Screen pixels that separate a tap (magnet) from a drag (swipe).</summary>
    public const float DragThreshold = 15f;

    public const string BallSwipeTutorAnimKey = "IsBallSwipeUsed";

    public const float SlowMotionScale = 0.1f;
    public const float SlowMotionDuration = 0.2f;

    private readonly Action<float> _onDeltaTime;
    private readonly Action<SubStageName> _onSubStage;
    private MagnetViewOrigin _magnetViewOrigin = new();
    private bool _isValidMouseDown;
    private Vector2 _mouseDownPos;
    private BallSwipeView? _ballSwipeView;
    private HeroCharacter? _heroForSwipe;
    private AbstractBaseView? _ballSwipeTutorAnim;
    private ProgressService? _progressService;
    private GameTimeService? _gameTimeService;
    private bool _listening;

    public SkillsManager()
    {
        _onDeltaTime = OnDeltaTime;
        _onSubStage = OnSubStageChanged;
    }

    /// <summary>A manager on a clock of the caller's (the battle harness runs without services).</summary>
    public SkillsManager(GameTimeService gameTime)
        : this()
    {
        _gameTimeService = gameTime ?? throw new ArgumentNullException(nameof(gameTime));
    }

    public MagnetViewOrigin MagnetOrigin => _magnetViewOrigin;

    public BallSwipeView? SwipeView => _ballSwipeView;

    public HeroCharacter? HeroForSwipe => _heroForSwipe;

    public bool IsSwipeHintShown => _ballSwipeTutorAnim != null;

    /// <summary>The save's key-value map; the running progress's when not set.</summary>
    public Dictionary<string, string>? KeyValueData { get; set; }

    /// <summary>The magnet's cooldown in seconds; the game economy's "MagnetCooldown" when not set before <see cref="Init"/>.</summary>
    public float? MagnetCooldown { get; set; }

    /// <summary>Whether the pointer is over the interface; the input service's answer when not set.</summary>
    public Func<bool>? IsPointerOverUi { get; set; }

    public bool IsSwipeFeatureAvailable => BattleSwitches.Config.Interaction_swipe == 1;

    public bool IsMagnetFeatureAvailable => BattleSwitches.Config.Interaction_magnet == 1;

    public override void Init()
    {
        base.Init();
        _progressService ??= ServiceLocator.Get<ProgressService>();
        _gameTimeService ??= ServiceLocator.Get<GameTimeService>();
        if (_gameTimeService != null && !_listening)
        {
            _gameTimeService.OnDeltaTime += _onDeltaTime;
            _listening = true;
        }

        _magnetViewOrigin = new MagnetViewOrigin
        {
            CooldownTime = MagnetCooldown ?? ReadMagnetCooldown(),
        };
        _magnetViewOrigin.IsFeatureAvailable.Value = IsMagnetFeatureAvailable;
        var level = BattleLevelVars.Current;
        level.MagnetOrigin.Value = _magnetViewOrigin;
        level.CurrentSubStage.AddListener(_onSubStage, true);
        SubscribeOnView<EventCharacterDestroyed>(OnCharacterDestroyed);
    }

    public override void Deinit()
    {
        base.Deinit();
        if (_gameTimeService != null && _listening)
        {
            _gameTimeService.OnDeltaTime -= _onDeltaTime;
            _listening = false;
        }

        BattleLevelVars.Current.CurrentSubStage.RemoveListener(_onSubStage);
        ClearSwipeView(false);
        HideSwipeHint(false);
    }

    /// <summary>Swipe is on and the player has never swiped.</summary>
    public bool IsSwipeTutorAnimRequired()
    {
        if (!IsSwipeFeatureAvailable)
        {
            return false;
        }

        var data = KeyValues();
        return data == null || !data.TryGetValue(BallSwipeTutorAnimKey, out var value) || value != "1";
    }

    /// <summary>Shows the swipe hint at the field's centre when it is needed and not shown yet.</summary>
    public void CheckSpawnSwipeTutorAnimation()
    {
        if (!IsSwipeTutorAnimRequired() || _ballSwipeTutorAnim != null)
        {
            return;
        }

        _ballSwipeTutorAnim = ViewGenerator.GetOrCreateItemView<GenericView>(BattlePaths.BallSwipeTutorAnim);
        _ballSwipeTutorAnim?.SetPosition(Vector3.Zero);
    }

    /// <summary>One game-clock update: the magnet's cooldown, then the pointer.</summary>
    public void OnDeltaTime(float deltaTime)
    {
        var level = BattleLevelVars.Current;
        if (level.Field == null)
        {
            return;
        }

        var stage = level.CurrentSubStage.Value;
        bool fight = EnumUtils.IsFightSubStage(stage);
        bool hint = stage == SubStageName.SwipeTutorAnimation;
        if (fight)
        {
            _magnetViewOrigin.Timer.Value += deltaTime;
            _magnetViewOrigin.IsReady.Value = _magnetViewOrigin.CooldownTime <= _magnetViewOrigin.Timer.Value;
        }

        var input = Runtime.Input;
        bool swipe = IsSwipeFeatureAvailable;
        if (input.PointerDown)
        {
            _isValidMouseDown = !PointerOverUi() && (fight || hint);
            _mouseDownPos = input.PointerPosition;
            if (_isValidMouseDown && !hint && swipe)
            {
                level.SlowMotionManager?.SetSlowMotion(SlowMotionScale, SlowMotionDuration);
            }
        }

        if (!_isValidMouseDown)
        {
            return;
        }

        float d = Vector2.Distance(_mouseDownPos, input.PointerPosition);
        if (input.PointerHeld && !input.PointerUp && d > DragThreshold && swipe)
        {
            HideSwipeHint(true);
            if (_ballSwipeView == null)
            {
                CreateSwipeView();
            }

            _ballSwipeView?.Aim(WorldOf(input.PointerPosition) - WorldOf(_mouseDownPos));
        }

        if (!input.PointerUp)
        {
            return;
        }

        _isValidMouseDown = false;
        if (!hint && swipe)
        {
            level.SlowMotionManager?.ResetSlowMotion(SlowMotionDuration);
        }

        if (d < DragThreshold)
        {
            TryPlaceMagnet(WorldOf(input.PointerPosition));
        }
        else if (swipe && _ballSwipeView != null)
        {
            var view = _ballSwipeView;
            _ballSwipeView = null;
            _heroForSwipe = null;
            ViewEventBus.Publish(new EventBallSwipePerformed());
            view.ApplyForceAndRelease();
        }
    }

    /// <summary>Drops the magnet at a world point when it is on, ready and the point lies on the field.</summary>
    private void TryPlaceMagnet(Vector2 world)
    {
        if (!_magnetViewOrigin.IsFeatureAvailable.Value || !_magnetViewOrigin.IsReady.Value || !FieldContains(world))
        {
            return;
        }

        var magnet = ViewGenerator.GetOrCreateItemView<MagnetView>(BattlePaths.Magnet);
        if (magnet == null)
        {
            return;
        }

        magnet.SetPosition(new Vector3(world, 0f));
        _magnetViewOrigin.Timer.Value = 0f;
        _magnetViewOrigin.IsReady.Value = false;
    }

    private void CreateSwipeView()
    {
        var level = BattleLevelVars.Current;
        var press = WorldOf(_mouseDownPos);
        HeroCharacter? nearest = null;
        float best = float.MaxValue;
        var heroes = level.HeroesOnLevel;
        for (int i = 0; i < heroes.Count; i++)
        {
            var view = heroes[i].CurrentView;
            view?.ActivateTrail(false);
            if (view == null)
            {
                continue;
            }

            float distance = Vector2.Distance(view.Transform.Position2D, press);
            if (distance < best)
            {
                best = distance;
                nearest = heroes[i];
            }
        }

        if (nearest?.CurrentView == null)
        {
            return;
        }

        var swipe = ViewGenerator.GetOrCreateItemView<BallSwipeView>(BattlePaths.BallSwipe);
        if (swipe == null)
        {
            return;
        }

        swipe.Transform.SetParent(nearest.CurrentView.Transform, false);
        swipe.Transform.LocalPosition = Vector3.Zero;
        swipe.SetHero(nearest);
        _ballSwipeView = swipe;
        _heroForSwipe = nearest;
    }

    /// <summary>Ends a swipe without force: the press is spent and time runs again unless a choice or a rescale holds it.</summary>
    private void ClearSwipeView(bool restoreTime)
    {
        if (_ballSwipeView != null)
        {
            ViewGenerator.ReleaseItemView(_ballSwipeView);
            _ballSwipeView = null;
        }

        _heroForSwipe = null;
        _isValidMouseDown = false;
        var stage = BattleLevelVars.Current.CurrentSubStage.Value;
        if (restoreTime && stage != SubStageName.PowerUpSelection && stage != SubStageName.ScaleChange)
        {
            BattleLevelVars.Current.SlowMotionManager?.ResetSlowMotion(SlowMotionDuration);
        }
    }

    private void HideSwipeHint(bool markUsed)
    {
        if (_ballSwipeTutorAnim == null)
        {
            return;
        }

        ViewGenerator.ReleaseItemView(_ballSwipeTutorAnim);
        _ballSwipeTutorAnim = null;
        if (markUsed)
        {
            var data = KeyValues();
            if (data != null)
            {
                data[BallSwipeTutorAnimKey] = "1";
            }

            _progressService?.SaveProgress(false);
        }
    }

    private void OnSubStageChanged(SubStageName stage)
    {
        if (!EnumUtils.IsFightSubStage(stage) && stage != SubStageName.SwipeTutorAnimation && (_ballSwipeView != null || _isValidMouseDown))
        {
            ClearSwipeView(true);
        }
    }

    private void OnCharacterDestroyed(EventCharacterDestroyed e)
    {
        if (_heroForSwipe != null && ReferenceEquals(e.Character, _heroForSwipe))
        {
            ClearSwipeView(true);
        }
    }

    private bool PointerOverUi() => IsPointerOverUi?.Invoke() ?? InputService.IsClickOnUI();

    private Dictionary<string, string>? KeyValues() => KeyValueData ?? _progressService?.ProgressData?.KeyValueData;

    private static float ReadMagnetCooldown()
    {
        try
        {
            return EconomyUtils.GetEconomy<GameEconomy>().GetConstantFloatValue("MagnetCooldown");
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Error("MagnetCooldown is not readable; the magnet cools down for 8 s: " + e.Message);
            return 8f;
        }
    }

    /// <summary>The field's inside test (edges included); true everywhere when the field has no bounds.</summary>
    private static bool FieldContains(Vector2 world)
    {
        var field = BattleLevelVars.Current.Field;
        var arena = field as BattleArena ?? (field as Component)?.GetComponent<BattleArena>();
        return arena == null || arena.Data.FieldBounds.Contains(world);
    }

    private static Vector2 WorldOf(Vector2 screen)
    {
        var camera = Camera.Main;
        return camera != null && camera.ScreenToPlane(screen, out var world) ? world : screen;
    }
}
