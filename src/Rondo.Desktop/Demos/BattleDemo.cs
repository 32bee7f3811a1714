/*
 * Registers and runs a scene that plays battles in a loop. The scene builder adds a
 * BattleDemoDirector, whose Start builds the skills HUD once and then starts a wave. Update
 * refreshes the ball counters and, when the harness reports the fight over, waits out a pause and
 * calls StartWave again. The harness, with the banner and counters under it, belongs to one wave
 * and is replaced as a whole, while the skills panel and magnet widget stay and are released from
 * the old wave and bound to the new one.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Desktop.Demos;

/// <summary>
/// A fight on a level template from the built-in data: a hero team from the battle deck against an enemy wave of
/// the campaign, with a banner naming the level and wave and a counter of each side's balls. The player's hands are
/// on: drag to hurl the nearest hero, tap the field for a magnet, fire the three ultimates from the bottom row. When
/// one side is gone the next wave comes in.
/// </summary>
public static class BattleDemo
{
    public const string SceneName = "BattleDemo";

    private static readonly WeaponType[] Team = { WeaponType.Sword, WeaponType.Hammer, WeaponType.M16, WeaponType.Shuriken, WeaponType.Spear };

    /// <summary>Registers the demo scene on <paramref name="host"/> and returns its name.</summary>
    public static string Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Only the builder is recorded now; its body runs when the scene is built. Sprites and
        // templates are registered there ahead of the director, because the director's Start goes
        // straight on to build a battle.
        host.Scenes.RegisterBuilder(SceneName, _ =>
        {
            Rondo.Art.GameSprites.RegisterAll();
            BattleTemplates.Register(host);
            BattleArena.RegisterTemplates(host);
            new SceneObject("Battle Demo").AddComponent<BattleDemoDirector>().Team = Team;
        });
        return SceneName;
    }
}

/// <summary>Runs the demo's fights one wave after another and keeps the banner and counters up to date.</summary>
internal sealed class BattleDemoDirector : Component
{
    private const int LevelId = 17;
    private const string LevelPrefab = "Level_Castle";
    private const float PauseBetweenWaves = 2f;

    private BattleHarness? _harness;
    /// <summary>
    /// Starting from 3, the waves run 3, 4, 1, 2 and then 3 again.
    /// </summary>
    private int _wave = 3;
    /// <summary>
    /// Seconds left until the next wave. Zero or less also means that no pause has begun, which is
    /// how Update knows to announce the result only once.
    /// </summary>
    private float _pause;
    private TextRenderer? _title;
    private TextRenderer? _subtitle;
    private TextRenderer? _heroes;
    private TextRenderer? _enemies;
    /// <summary>
    /// The count last written to the counter text. No real count equals -1, so the first comparison
    /// after a reset always writes.
    /// </summary>
    private int _shownHeroes = -1;
    private int _shownEnemies = -1;
    private UltimateSkillsPanel? _panel;
    private MagnetHudWidget? _magnet;

    public WeaponType[] Team { get; set; } = Array.Empty<WeaponType>();

    protected override void Start()
    {
        // The HUD has to come first: StartWave binds the panel and magnet through null-conditional
        // calls, so in the other order the first wave would silently run without them.
        BuildSkillsHud();
        StartWave();
    }

    protected override void Update()
    {
        if (_harness == null)
        {
            return;
        }

        // The counters are refreshed before the IsOver check, so the loss that ends the fight
        // still reaches the screen and the counts stay current during the pause.
        var level = BattleLevelVars.Current;
        UpdateCounter(_heroes, level.HeroesOnLevel.Count, ref _shownHeroes, "Heroes");
        UpdateCounter(_enemies, level.EnemiesOnLevel.Count, ref _shownEnemies, "Enemies");
        if (!_harness.IsOver)
        {
            return;
        }

        if (_pause <= 0f)
        {
            _pause = PauseBetweenWaves;
            if (_subtitle != null)
            {
                _subtitle.Text = _harness.Winner == CharacterType.Hero ? "Wave cleared!" : "Your team fell…";
            }
        }

        // Time comes off in the same frame that sets the pause. With frames of 0.5 s it goes 1.5,
        // 1, 0.5, 0, and the new wave starts on the fourth frame.
        _pause -= Time.DeltaTime;
        if (_pause <= 0f)
        {
            // The remainder keeps the number within 1 to 4: 3 % 4 + 1 gives 4, and 4 % 4 + 1 gives
            // 1.
            _wave = _wave % 4 + 1;
            StartWave();
        }
    }

    private void StartWave()
    {
        // Skipped for the first wave. Afterwards the lasting widgets let go of the old battle
        // while its harness still exists, then the battle ends, and its object is destroyed last.
        if (_harness != null)
        {
            _panel?.Deinit();
            _magnet?.ClearOrigin();
            _harness.EndBattle();
            _harness.SceneObject.Destroy();
        }

        _harness = BattleHarness.Build(new BattleSetup
        {
            LevelPrefab = LevelPrefab,
            Heroes = Team.ToList(),
            HeroLevel = 5,
            LevelId = LevelId,
            WaveId = _wave,
        });
        _pause = 0f;
        // The new HUD has empty counter texts, so the remembered counts must be reset too;
        // otherwise a count equal to the old one would leave its counter blank.
        _shownHeroes = _shownEnemies = -1;
        BuildHud(_harness);
        _panel?.Init();
        _magnet?.SetOrigin(_harness.Skills?.MagnetOrigin);
    }

    /// <summary>The bottom row of the screen: the three ultimates and the magnet's cooldown.</summary>
    private void BuildSkillsHud()
    {
        // A UI root is created only when there is no popup manager yet, so an existing one is
        // reused.
        if (PopupManager.Instance == null)
        {
            UiRoot.Create(Transform);
        }

        var canvas = UIFactory.CreateCanvas("Skills HUD", 90, Transform);
        var bar = UIFactory.Create("SkillsBar", canvas.RectTransform);
        bar.Place(new Vector2(0.5f, 0f), new Vector2(-90f, 40f), new Vector2(760f, 220f));
        _panel = bar.SceneObject.AddComponent<UltimateSkillsPanel>();
        _panel.Holder = bar;
        _magnet = SkillTemplates.CreateMagnetWidget(canvas.RectTransform);
        _magnet.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(170f, 170f));
    }

    /// <summary>
    /// Everything here hangs under the harness and is made anew for each wave, so the text fields
    /// are pointed at fresh renderers on every call.
    /// </summary>
    private void BuildHud(BattleHarness harness)
    {
        var field = harness.Arena?.Data.FieldBounds;
        // The HUD is placed in world units above the field, with 6 as the top edge if there is no
        // arena. With that value the counters span 6.59 to 7.21 and the banner 7.325 to 8.575, so
        // they don't overlap.
        float top = field?.Max.Y ?? 6f;
        float bottom = field?.Min.Y ?? -6f;
        var root = new SceneObject("Hud", harness.Transform);

        var banner = new SceneObject("Banner", root.Transform);
        banner.Transform.Position2D = new Vector2(0f, top + 1.95f);
        Panel(banner, new Vector2(6.4f, 1.25f), Color.Hex("#1C2747"), Color.Hex("#2C3C6B"));
        _title = Text(banner, harness.Level?.LevelName ?? "Battle", new Vector2(0f, 0.2f), 0.46f, Color.Hex("#F6F0E1"), true);
        _subtitle = Text(banner, string.Format(CultureInfo.InvariantCulture, "Chapter {0} · Wave {1}", harness.Level?.LevelId ?? 0, _wave),
            new Vector2(0f, -0.3f), 0.3f, Color.Hex("#FFC145"), false);

        var heroes = new SceneObject("HeroCounter", root.Transform);
        heroes.Transform.Position2D = new Vector2(-2.7f, top + 0.9f);
        Panel(heroes, new Vector2(3.4f, 0.62f), Color.Hex("#224C8C"), Color.Hex("#3D8BFF"));
        _heroes = Text(heroes, string.Empty, Vector2.Zero, 0.3f, Color.White, true);

        var enemies = new SceneObject("EnemyCounter", root.Transform);
        enemies.Transform.Position2D = new Vector2(2.7f, top + 0.9f);
        Panel(enemies, new Vector2(3.4f, 0.62f), Color.Hex("#7E282A"), Color.Hex("#E5484D"));
        _enemies = Text(enemies, string.Empty, Vector2.Zero, 0.3f, Color.White, true);
    }

    /// <summary>
    /// Called every frame, but formats and assigns a string only when the count differs from the
    /// one shown; the ref parameter lets both counters share this code.
    /// </summary>
    private static void UpdateCounter(TextRenderer? text, int count, ref int shown, string label)
    {
        if (text == null || count == shown)
        {
            return;
        }

        shown = count;
        text.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}", label, count);
    }

    /// <summary>
    /// The panel's shape sits on the parent itself and the shadow on an offset child. Sorting
    /// orders 80, 81 and 82 put the shadow at the back, then the panel, then the text made by Text.
    /// </summary>
    private static void Panel(SceneObject parent, Vector2 size, Color fill, Color edge)
    {
        var shadow = new SceneObject("Shadow", parent.Transform);
        shadow.Transform.LocalPosition = new Vector3(0.06f, -0.1f, 0f);
        var s = shadow.AddComponent<ShapeRenderer>();
        s.Kind = ShapeKind.RoundedRectangle;
        s.Size = size;
        s.CornerRadius = 0.3f;
        s.Color = Color.Black.WithAlpha(0.35f);
        s.SortingOrder = 80;
        var panel = parent.AddComponent<ShapeRenderer>();
        panel.Kind = ShapeKind.RoundedRectangle;
        panel.Size = size;
        panel.CornerRadius = 0.3f;
        panel.Color = fill;
        panel.OutlineWidth = 0.06f;
        panel.OutlineColor = edge;
        panel.SortingOrder = 81;
    }

    private static TextRenderer Text(SceneObject parent, string text, Vector2 at, float size, Color colour, bool bold)
    {
        var o = new SceneObject("Text", parent.Transform);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        var t = o.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = size;
        t.Color = colour;
        t.Bold = bold;
        t.ShadowOffset = 0.03f;
        t.SortingOrder = 82;
        return t;
    }
}
